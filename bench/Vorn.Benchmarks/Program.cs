namespace Vorn.Benchmarks;

/// <summary>Runs the benchmarks chosen on the command line (see BenchmarkDotNet's switcher options).</summary>
public partial class Program
{
    public static void Main(string[] args) =>
        BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
