namespace Vorn.Benchmarks;

/// <summary>
/// Runs the benchmarks chosen on the command line (see BenchmarkDotNet's switcher options), or
/// the real-clock broadcast measurement when the first argument is <c>broadcast-rate</c>.
/// </summary>
public partial class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == Server.BroadcastRate.Command)
        {
            return Server.BroadcastRate.Run(args);
        }
        BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
