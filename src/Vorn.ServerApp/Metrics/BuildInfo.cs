using System.Reflection;
using Prometheus;

namespace Vorn.ServerApp.Metrics;

/// <summary><c>vorn_build_info{version,runtime} 1</c>: which build answers, for joining against any other series.</summary>
public static class BuildInfo
{
    /// <summary>The program's version as --version prints it, without the commit.</summary>
    public static string Version { get; } =
        (typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0").Split('+')[0];

    public static void Register(IMetricFactory factory) =>
        factory.CreateGauge("vorn_build_info", "Always 1; the labels name the build.", ["version", "runtime"])
            .WithLabels(Version, Environment.Version.ToString()).Set(1);
}
