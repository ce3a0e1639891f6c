using System.Diagnostics;
using System.Globalization;
using System.Net;
using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Protocol.Transport;
using Vorn.Server.Guard;

namespace Vorn.Server.Master;

/// <summary>
/// The master server: game servers register with it, clients ask it for the list of them. Every
/// exchange is an unconnected datagram; connect requests are refused. One pump thread reads the
/// network, answers, and drops entries that went silent.
/// </summary>
public sealed class MasterServer : IServerTransportListener, IDisposable
{
    private readonly MasterServerOptions options;
    private readonly Action<string> log;
    private readonly Func<double> clock;
    private readonly AddressRateLimiter limiter;
    private readonly BitBuffer ack = new(16);
    private readonly BitBuffer challengeOut = new(24);
    private readonly long[] refused = new long[Enum.GetValues<RefusalReason>().Length];
    private readonly long[] refusedReported = new long[Enum.GetValues<RefusalReason>().Length];
    private ServerTransport? transport;
    private Thread? pumpThread;
    private volatile bool stopping;
    private double nextRefusalReport;
    private long listsSent;

    /// <param name="clock">Seconds on a monotonic clock; the default is the process's stopwatch.</param>
    public MasterServer(MasterServerOptions options, Action<string> log, Func<double>? clock = null)
    {
        this.options = options ?? throw new ArgumentNullException(nameof(options));
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        this.clock = clock ?? (() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency);
        Registry = new MasterServerRegistry(
            options.RegistrationKey ?? throw new ArgumentException("The master server needs a registration key.", nameof(options)),
            options.EntryLifetimeSeconds, options.EntriesPerAddress);
        limiter = new AddressRateLimiter(options.DatagramsPerSecondPerAddress, options.ReplyBytesPerSecondPerAddress);
        nextRefusalReport = this.clock() + options.RefusalReportSeconds;
    }

    public MasterServerRegistry Registry { get; }

    /// <summary>Port listened on; -1 before <see cref="Start"/>.</summary>
    public int Port => transport?.Port ?? -1;

    /// <summary>List datagrams sent to clients since start.</summary>
    public long ListsSent => Interlocked.Read(ref listsSent);

    /// <summary>Game servers listed right now (read from any thread).</summary>
    public int RegisteredCount { get; private set; }

    /// <summary>Datagrams refused since start for <paramref name="reason"/> (read from any thread).</summary>
    public long Refused(RefusalReason reason) => Interlocked.Read(ref refused[(int)reason]);

    /// <summary>Binds the port; throws <see cref="System.Net.Sockets.SocketException"/> when it is taken.</summary>
    public void Start()
    {
        transport = new ServerTransport(this, new ServerTransportSettings
        {
            BindAddress = options.BindAddress,
            Port = options.Port,
            MaxConnections = 0,
        });
        transport.Start();
    }

    /// <summary>Pumps the network on a thread of its own until <see cref="Stop"/>.</summary>
    public void RunOnWorker()
    {
        pumpThread = new Thread(Run) { IsBackground = true, Name = "Vorn master pump" };
        pumpThread.Start();
    }

    public void Stop()
    {
        stopping = true;
        if (pumpThread is not null && pumpThread != Thread.CurrentThread)
        {
            pumpThread.Join(TimeSpan.FromSeconds(5));
        }
        transport?.Shutdown("Master server stopping");
    }

    public void Dispose() => Stop();

    /// <summary>One pass: read what arrived, drop silent entries, and now and then sum up what was refused.</summary>
    public void PumpOnce()
    {
        try
        {
            transport?.PumpOnce();
        }
        catch (Exception ex)
        {
            log("Master server network error: " + ex.Message);
        }
        Housekeeping(clock());
    }

    /// <summary>Handles one datagram: a list request, a registration or an unregistration.</summary>
    public void OnUnconnectedData(IPEndPoint sender, BitBuffer datagram)
    {
        ArgumentNullException.ThrowIfNull(sender);
        ArgumentNullException.ThrowIfNull(datagram);
        double now = clock();
        if (!limiter.Allow(sender, now))
        {
            Count(RefusalReason.RateLimited);
            return;
        }
        if (datagram.LengthBits < 8)
        {
            Count(RefusalReason.Malformed);
            return;
        }
        try
        {
            switch ((MasterServerMessageType)MessageHeader.ReadUnconnectedKind(datagram))
            {
                case MasterServerMessageType.RequestHostList:
                    HostListRequest.Read(datagram);
                    BitBuffer list = Registry.ListDatagram();
                    if (Reply(sender, list, now))
                    {
                        Interlocked.Increment(ref listsSent);
                    }
                    break;
                case MasterServerMessageType.RegisterHost:
                    HostRegistration registration = HostRegistration.Read(datagram);
                    bool known = Registry.Entries.Any(e => e.ServerId == registration.ServerId);
                    if (!Verdict(Registry.Register(sender, registration, now, out MasterChallenge? challenge)))
                    {
                        break;
                    }
                    if (challenge is not null)
                    {
                        // Listed only once the server answers where it says players find it; the
                        // challenge is smaller than the registration, and counts against the budget
                        // of the address it goes to.
                        challengeOut.Reset();
                        challenge.Message.Write(challengeOut);
                        challengeOut.WritePadBits();
                        Reply(challenge.Target, challengeOut, now);
                        break;
                    }
                    if (!known)
                    {
                        log("registered \"" + registration.Name + "\" (" + registration.ServerId.ToString(CultureInfo.InvariantCulture) + ") at " + sender);
                    }
                    ack.Reset();
                    new RegistrationAck(registration.ServerId).Write(ack);
                    ack.WritePadBits();
                    Reply(sender, ack, now);
                    break;
                case MasterServerMessageType.UnregisterHost:
                    HostUnregistration unregistration = HostUnregistration.Read(datagram);
                    int before = Registry.Count;
                    if (Verdict(Registry.Unregister(sender, unregistration)) && Registry.Count < before)
                    {
                        log("unregistered " + unregistration.ServerId.ToString(CultureInfo.InvariantCulture) + " at " + sender);
                    }
                    break;
                default:
                    Count(RefusalReason.UnknownType);
                    break;
            }
        }
        catch (MessageFormatException)
        {
            Count(RefusalReason.Malformed);
        }
        RegisteredCount = Registry.Count;
    }

    public void OnConnectionRequest(IConnectionRequest request) => request.Reject();

    public void OnStatusChanged(INetConnection connection, ConnectionStatus status, string reason)
    {
    }

    public void OnData(INetConnection connection, BitBuffer message, DeliveryClass delivery, int channel)
    {
    }

    public void OnTransportWarning(string text) => log(text);

    /// <summary>Drops silent entries and, at most every few seconds, logs one line of what was refused since the last.</summary>
    public void Housekeeping(double now)
    {
        foreach (MasterServerEntry gone in Registry.Entries.Where(e => now - e.LastSeen > options.EntryLifetimeSeconds).ToList())
        {
            log("dropped \"" + gone.Name + "\" (" + gone.ServerId.ToString(CultureInfo.InvariantCulture) + "): silent since " +
                (now - gone.LastSeen).ToString("0.0", CultureInfo.InvariantCulture) + " s");
        }
        Registry.Expire(now);
        RegisteredCount = Registry.Count;
        if (now < nextRefusalReport)
        {
            return;
        }
        nextRefusalReport = now + options.RefusalReportSeconds;
        var parts = new List<string>();
        long total = 0;
        foreach (RefusalReason reason in Enum.GetValues<RefusalReason>())
        {
            long count = Refused(reason) - refusedReported[(int)reason];
            refusedReported[(int)reason] += count;
            if (count > 0)
            {
                parts.Add(reason + " " + count.ToString(CultureInfo.InvariantCulture));
                total += count;
            }
        }
        if (total > 0)
        {
            log("refused " + total.ToString(CultureInfo.InvariantCulture) + " datagrams: " + string.Join(", ", parts));
        }
    }

    private void Run()
    {
        while (!stopping)
        {
            PumpOnce();
        }
    }

    /// <summary>Sends a reply within the address's reply budget; one over it is counted as rate limited and not sent.</summary>
    private bool Reply(IPEndPoint target, BitBuffer reply, double now)
    {
        if (!limiter.AllowReply(target, reply.LengthBytes, now))
        {
            Count(RefusalReason.RateLimited);
            return false;
        }
        transport?.SendUnconnected(target, reply);
        return true;
    }

    private bool Verdict(RefusalReason? reason)
    {
        if (reason is { } refusedFor)
        {
            Count(refusedFor);
            return false;
        }
        return true;
    }

    private void Count(RefusalReason reason) => Interlocked.Increment(ref refused[(int)reason]);
}
