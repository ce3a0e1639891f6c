using Prometheus;
using Vorn.Server.Master;

namespace Vorn.ServerApp.Metrics;

/// <summary>What the master server tells Prometheus: game servers listed, lists sent, refused datagrams by reason, and the build.</summary>
public sealed class MasterServerMetrics
{
    private readonly MasterServer master;
    private readonly Gauge listed;
    private readonly Counter listsSent;
    private readonly Counter refused;

    public MasterServerMetrics(MasterServer master)
    {
        this.master = master;
        Registry = Prometheus.Metrics.NewCustomRegistry();

        // process_cpu_seconds_total, memory and GC figures beside our own.
        DotNetStats.Register(Registry);
        IMetricFactory factory = Prometheus.Metrics.WithCustomRegistry(Registry);
        listed = factory.CreateGauge("vorn_master_servers", "Game servers listed right now.");
        listsSent = factory.CreateCounter("vorn_master_lists_sent_total", "Server list datagrams sent to clients.");
        BuildInfo.Register(factory);
        refused = factory.CreateCounter("vorn_master_refused_datagrams_total", "Datagrams the master server refused, by reason.", ["reason"]);
        Registry.AddBeforeCollectCallback(Collect);
    }

    public CollectorRegistry Registry { get; }

    /// <summary>Null while the master server listens; the reason otherwise.</summary>
    public string? UnhealthyReason() => master.Port < 0 ? "master server is not listening" : null;

    /// <summary>The reason label of a refusal: its name in snake case ("WrongKey" becomes "wrong_key").</summary>
    public static string Label(RefusalReason reason) =>
        string.Concat(reason.ToString().Select((c, i) => char.IsUpper(c) && i > 0 ? "_" + char.ToLowerInvariant(c) : char.ToLowerInvariant(c).ToString()));

    private void Collect()
    {
        listed.Set(master.RegisteredCount);
        listsSent.IncTo(master.ListsSent);
        foreach (RefusalReason reason in Enum.GetValues<RefusalReason>())
        {
            refused.WithLabels(Label(reason)).IncTo(master.Refused(reason));
        }
    }
}
