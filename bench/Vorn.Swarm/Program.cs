/*
 * Puts simulated players on one or more game servers and prints what they saw. The server
 * addresses come from the command line or a master server's list, and SwarmPlayer instances are
 * dealt out over them in turn. Driver threads step the players against one shared clock, while the
 * main flow reads each server's metrics after the ramp and again at the end of play. The drivers
 * stop by themselves when the clock reaches the end. The report is built only after they are
 * joined, because until then they still write the tallies.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Vorn.Data.Common;
using Vorn.Protocol.Messages;
using Vorn.Protocol.Transport;
using Vorn.Swarm;

// A non-null result is the exit code to stop with; null means the parsed options should be run.
if (ProgramCommandLine.Handle(SwarmOptions.Command, args, Console.Out, Console.Error, "Vorn.Swarm", out ParseResult parsed) is { } exit)
{
    return exit;
}
SwarmOptions options = SwarmOptions.From(parsed);

IPEndPoint[] servers;
try
{
    if (options.Master is { } masterAddress)
    {
        IPEndPoint master = await Resolve(masterAddress);
        IReadOnlyList<HostListEntry> listed = MasterList.Fetch(master);
        servers = listed.Select(e => e.First).ToArray();
        Console.WriteLine($"master {master} lists {servers.Length} servers: " + string.Join(", ", listed.Select(e => $"{e.Name} at {e.First}")));
        if (servers.Length == 0)
        {
            Console.Error.WriteLine($"Vorn.Swarm: the master server at {master} listed no game server");
            return 1;
        }
    }
    else
    {
        // The command's validator demands exactly one of the two addresses, so Server has a value
        // whenever Master is null.
        servers = [await Resolve(options.Server!.Value)];
    }
}
catch (SocketException ex)
{
    Console.Error.WriteLine($"Vorn.Swarm: cannot resolve {options.Server?.ToString() ?? options.Master?.ToString()}: {ex.Message}");
    return 1;
}

using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
// Servers without a metrics port keep a null entry, so index s means the same server here, in
// before and in after.
Uri?[] metrics = servers.Select(s => options.MetricsPort is { } port ? new Uri($"http://{s.Address}:{port}/metrics") : null).ToArray();

var clock = Stopwatch.StartNew();
double Now() => clock.Elapsed.TotalSeconds;

// Players arrive spread over the ramp, each with its own seed, so they neither join nor act in step.
var players = new SwarmPlayer[options.Clients];
for (int i = 0; i < players.Length; i++)
{
    players[i] = new SwarmPlayer(servers[i % servers.Length], i, seed: 1000 + i, now: options.RampSeconds * i / players.Length);
}

double end = options.RampSeconds + options.Seconds;
int drivers = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
Console.WriteLine($"{players.Length} players against {string.Join(", ", servers.Select(s => s.ToString()))}, joining over {options.RampSeconds:F0} s, then {options.Seconds} s; {drivers} driver threads");

var threads = Enumerable.Range(0, drivers).Select(d => new Thread(() => Drive(d)) { IsBackground = true, Name = "swarm " + d }).ToArray();
foreach (Thread thread in threads)
{
    thread.Start();
}

while (Now() < options.RampSeconds)
{
    await Task.Delay(200);
}
// Read after the ramp so the joining phase stays out of the before/after difference; WhenAll keeps
// the order of the servers.
ServerMetrics?[] before = await Task.WhenAll(metrics.Select(m => m is null ? Task.FromResult<ServerMetrics?>(null) : ServerMetrics.FetchAsync(http, m, Console.Out)));
double beforeAt = Now();
while (Now() < end)
{
    // Reports at most every 10 s and shortens the last wait to what is left: 25 s gives waits of
    // about 10, 10 and 5. The 0.05 s floor keeps the delay from being negative or spinning.
    await Task.Delay(TimeSpan.FromSeconds(Math.Min(10, Math.Max(0.05, end - Now()))));
    int seated = players.Count(p => p.Tally.Logins > 0);
    Console.WriteLine($"t={Now():F0}s: {seated} players seated at least once");
}
ServerMetrics?[] after = await Task.WhenAll(metrics.Select(m => m is null ? Task.FromResult<ServerMetrics?>(null) : ServerMetrics.FetchAsync(http, m, Console.Out)));
double secondsBetween = Now() - beforeAt;
foreach (Thread thread in threads)
{
    thread.Join();
}

Console.Write(SwarmReport.Write(players.Select(p => p.Tally).ToList(), servers.Length == 1 ? before[0] : null, servers.Length == 1 ? after[0] : null, secondsBetween));
if (servers.Length > 1)
{
    for (int s = 0; s < servers.Length; s++)
    {
        Console.WriteLine(SwarmReport.ServerLine(servers[s], players.Where((_, i) => i % servers.Length == s).Select(p => p.Tally).ToList(), before[s], after[s]));
    }
}
foreach (SwarmPlayer player in players)
{
    player.Dispose();
}
return 0;

// One driver owns every n-th player: it polls them and sends what their pace says, then waits
// a moment only when none of them had anything to handle.
void Drive(int driver)
{
    // Each index has one remainder, so each player has exactly one driver and its state needs no
    // lock. With 8 drivers, driver 0 takes players 0, 8, 16 and so on.
    var mine = players.Where((_, i) => i % drivers == driver).ToArray();
    while (Now() < end)
    {
        int events = 0;
        foreach (SwarmPlayer player in mine)
        {
            events += player.Step(Now());
        }
        if (events == 0)
        {
            // The load client's idle wait between passes, like the server pump's; no test runs this.
#pragma warning disable RS0030
            Thread.Sleep(TimeSpan.FromMilliseconds(1));
#pragma warning restore RS0030
        }
    }
    foreach (SwarmPlayer player in mine)
    {
        player.Finish(Now());
    }
}

// An address literal skips DNS. For a name the first IPv4 address wins, then whatever came first;
// an empty answer becomes a SocketException, which the caller reports with exit code 1.
static async Task<IPEndPoint> Resolve(HostAndPort target)
{
    if (IPAddress.TryParse(target.Host, out IPAddress? address))
    {
        return new IPEndPoint(address, target.Port);
    }
    IPAddress[] found = await Dns.GetHostAddressesAsync(target.Host);
    IPAddress pick = found.FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork) ?? found.FirstOrDefault()
        ?? throw new SocketException((int)SocketError.HostNotFound);
    return new IPEndPoint(pick, target.Port);
}
