using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Vorn.Protocol.Transport;
using Vorn.Swarm;

SwarmOptions? options = SwarmOptions.Parse(args, out string? error);
if (options is null)
{
    Console.Error.WriteLine("Vorn.Swarm: " + error);
    Console.Error.WriteLine(SwarmOptions.Usage);
    return 2;
}

IPEndPoint server;
try
{
    server = await Resolve(options.Server);
}
catch (SocketException ex)
{
    Console.Error.WriteLine($"Vorn.Swarm: cannot resolve {options.Server}: {ex.Message}");
    return 1;
}

using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
Uri? metrics = options.Metrics is { } m ? new Uri($"http://{m}/metrics") : null;

var clock = Stopwatch.StartNew();
double Now() => clock.Elapsed.TotalSeconds;

// Players arrive spread over the ramp, each with its own seed, so they neither join nor act in step.
var players = new SwarmPlayer[options.Clients];
for (int i = 0; i < players.Length; i++)
{
    players[i] = new SwarmPlayer(server, i, seed: 1000 + i, now: options.RampSeconds * i / players.Length);
}

double end = options.RampSeconds + options.Seconds;
int drivers = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
Console.WriteLine($"{players.Length} players against {server}, joining over {options.RampSeconds:F0} s, then {options.Seconds} s; {drivers} driver threads");

var threads = Enumerable.Range(0, drivers).Select(d => new Thread(() => Drive(d)) { IsBackground = true, Name = "swarm " + d }).ToArray();
foreach (Thread thread in threads)
{
    thread.Start();
}

while (Now() < options.RampSeconds)
{
    await Task.Delay(200);
}
ServerMetrics? before = metrics is null ? null : await ServerMetrics.FetchAsync(http, metrics, Console.Out);
double beforeAt = Now();
while (Now() < end)
{
    await Task.Delay(TimeSpan.FromSeconds(Math.Min(10, Math.Max(0.05, end - Now()))));
    int seated = players.Count(p => p.Tally.Logins > 0);
    Console.WriteLine($"t={Now():F0}s: {seated} players seated at least once");
}
ServerMetrics? after = metrics is null ? null : await ServerMetrics.FetchAsync(http, metrics, Console.Out);
double secondsBetween = Now() - beforeAt;
foreach (Thread thread in threads)
{
    thread.Join();
}

Console.Write(SwarmReport.Write(players.Select(p => p.Tally).ToList(), before, after, secondsBetween));
foreach (SwarmPlayer player in players)
{
    player.Dispose();
}
return 0;

// One driver owns every n-th player: it polls them and sends what their pace says, then waits
// a moment only when none of them had anything to handle.
void Drive(int driver)
{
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
