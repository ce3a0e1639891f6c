/*
 * Replaces xunit's runners from the executor down, because each layer creates the next and the
 * change is needed at the bottom. Control passes from executor to assembly, collection and class
 * runner; the upper ones only construct the next custom runner. The class runner looks for the
 * attribute and either defers to xunit or starts all methods at once, each through a
 * ParallelMethodRunner that starts all its cases at once. The layers share one cancellation
 * source, and the summaries are added up on the way back. The assembly attribute names the
 * framework type and assembly as strings, so a rename must change them too.
 */
using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestFramework("Vorn.Game.Tests.Parallel.ParallelCasesFramework", "Vorn.Game.Tests")]

namespace Vorn.Game.Tests.Parallel;

/// <summary>
/// xunit's own framework, except that a class marked <see cref="CasesInParallelAttribute"/> runs its
/// test cases concurrently; every other class runs as usual (its cases in turn, classes side by side).
/// </summary>
public sealed class ParallelCasesFramework(IMessageSink messageSink) : XunitTestFramework(messageSink)
{
    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Executor(AssemblyName assemblyName, ISourceInformationProvider sourceInformation, IMessageSink diagnostics)
        : XunitTestFrameworkExecutor(assemblyName, sourceInformation, diagnostics)
    {
        /// <summary>
        /// The base method returns void, so awaiting here requires async void. The await also keeps
        /// the using from disposing the runner before the run has ended.
        /// </summary>
        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            using var runner = new AssemblyRunner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
            await runner.RunAsync();
        }
    }

    private sealed class AssemblyRunner(ITestAssembly assembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnostics, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        : XunitTestAssemblyRunner(assembly, testCases, diagnostics, executionMessageSink, executionOptions)
    {
        /// <summary>
        /// The new aggregator starts with the errors already gathered here and then collects its
        /// own, so collections running side by side don't mix theirs. The lower layers do the same.
        /// </summary>
        protected override Task<RunSummary> RunTestCollectionAsync(IMessageBus messageBus, ITestCollection testCollection, IEnumerable<IXunitTestCase> testCases, CancellationTokenSource cancellationTokenSource) =>
            new CollectionRunner(testCollection, testCases, DiagnosticMessageSink, messageBus, TestCaseOrderer, new ExceptionAggregator(Aggregator), cancellationTokenSource).RunAsync();
    }

    private sealed class CollectionRunner(ITestCollection collection, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnostics, IMessageBus messageBus, ITestCaseOrderer orderer, ExceptionAggregator aggregator, CancellationTokenSource cancellation)
        : XunitTestCollectionRunner(collection, testCases, diagnostics, messageBus, orderer, aggregator, cancellation)
    {
        /// <summary>
        /// CollectionFixtureMappings must be handed on, or test classes could not receive their
        /// collection's fixtures as constructor arguments.
        /// </summary>
        protected override Task<RunSummary> RunTestClassAsync(ITestClass testClass, IReflectionTypeInfo @class, IEnumerable<IXunitTestCase> testCases) =>
            new ClassRunner(testClass, @class, testCases, DiagnosticMessageSink, MessageBus, TestCaseOrderer, new ExceptionAggregator(Aggregator), CancellationTokenSource, CollectionFixtureMappings).RunAsync();
    }

    private sealed class ClassRunner(ITestClass testClass, IReflectionTypeInfo @class, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnostics, IMessageBus messageBus, ITestCaseOrderer orderer, ExceptionAggregator aggregator, CancellationTokenSource cancellation, IDictionary<Type, object> collectionFixtures)
        : XunitTestClassRunner(testClass, @class, testCases, diagnostics, messageBus, orderer, aggregator, cancellation, collectionFixtures)
    {
        /// <summary>
        /// GetCustomAttribute also searches base classes, so a class derived from a marked one runs
        /// in parallel too.
        /// </summary>
        private bool Parallel => Class.Type.GetCustomAttribute<CasesInParallelAttribute>() is not null;

        protected override async Task<RunSummary> RunTestMethodsAsync()
        {
            if (!Parallel)
            {
                return await base.RunTestMethodsAsync();
            }
            // Cases are grouped by method so that all rows of a theory reach one method runner.
            // Two facts and a theory with three rows, for example, give three groups holding five
            // cases. The comparer matches methods by identity of the test method and not by object
            // reference.
            IEnumerable<IGrouping<ITestMethod, IXunitTestCase>> methods = TestCaseOrderer.OrderTestCases(TestCases).GroupBy(c => c.TestMethod, TestMethodComparer.Instance);
            // Each method gets constructor arguments of its own. WhenAll waits for all methods,
            // even when one of them fails.
            RunSummary[] results = await Task.WhenAll(methods.Select(method =>
                RunTestMethodAsync(method.Key, (IReflectionMethodInfo)method.Key.Method, method, CreateTestClassConstructorArguments())));
            // Added up only after all methods have finished, so no locking is needed. Times are
            // summed as well: three cases of 10 s running together report 30 s, more than the time
            // that really passed.
            var summary = new RunSummary();
            foreach (RunSummary result in results)
            {
                summary.Aggregate(result);
            }
            return summary;
        }

        /// <summary>
        /// Unmarked classes arrive here from the base loop and keep xunit's own method runner.
        /// </summary>
        protected override Task<RunSummary> RunTestMethodAsync(ITestMethod testMethod, IReflectionMethodInfo method, IEnumerable<IXunitTestCase> testCases, object[] constructorArguments) =>
            Parallel
                ? new ParallelMethodRunner(testMethod, Class, method, testCases, DiagnosticMessageSink, MessageBus, new ExceptionAggregator(Aggregator), CancellationTokenSource, constructorArguments).RunAsync()
                : base.RunTestMethodAsync(testMethod, method, testCases, constructorArguments);
    }

    /// <summary>Runs every case of one test method at once, each with an output helper of its own.</summary>
    private sealed class ParallelMethodRunner : XunitTestMethodRunner
    {
        private readonly IMessageSink diagnostics;
        private readonly object[] constructorArguments;

        public ParallelMethodRunner(ITestMethod testMethod, IReflectionTypeInfo @class, IReflectionMethodInfo method, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnostics, IMessageBus messageBus, ExceptionAggregator aggregator, CancellationTokenSource cancellation, object[] constructorArguments)
            : base(testMethod, @class, method, testCases, diagnostics, messageBus, aggregator, cancellation, constructorArguments)
        {
            this.diagnostics = diagnostics;
            // Kept as the template from which RunTestCasesAsync makes an argument array for each
            // case.
            this.constructorArguments = constructorArguments;
        }

        protected override async Task<RunSummary> RunTestCasesAsync()
        {
            // Task.Run puts each case on the thread pool, so a test that blocks before its first
            // await doesn't hold back the start of the next. Only the output helper is replaced
            // per case; other arguments, such as fixtures, are the same objects in all cases of
            // the method and must stand concurrent use.
            RunSummary[] results = await Task.WhenAll(TestCases.Select(testCase => Task.Run(() =>
            {
                // One helper serves one running test at a time, so a case running beside others needs its own.
                object[] arguments = constructorArguments.Select(a => a is TestOutputHelper ? new TestOutputHelper() : a).ToArray();
                return testCase.RunAsync(diagnostics, MessageBus, arguments, new ExceptionAggregator(Aggregator), CancellationTokenSource);
            })));
            var summary = new RunSummary();
            foreach (RunSummary result in results)
            {
                summary.Aggregate(result);
            }
            return summary;
        }
    }
}
