/*
 * Follows the calls that reach the sidecar as players come and go. Two tests step AgonesAllocation
 * by hand with chosen seat and connection counts. The last one starts the real server process,
 * occupies a seat over UDP, frees it and terminates the server, reading the whole lifecycle from
 * the sidecar's record.
 */
using System.Diagnostics;
using System.Net;
using System.Text.RegularExpressions;
using Vorn.ServerApp.Agones;
using Vorn.Testing;

namespace Vorn.ServerApp.Tests.Agones;

/// <summary>The GameServer is Allocated while people play and Ready when they have gone, against a stand-in sidecar on loopback.</summary>
public sealed class AgonesAllocationTests
{
    /// <summary>
    /// The end of a recorded call, after method and path. Matching it pins the content type and the
    /// empty JSON body as well as the address called.
    /// </summary>
    private const string Post = " application/json; charset=utf-8 {}";

    /// <summary>
    /// A connection without a seat does not allocate, yet it does hold back the return to ready:
    /// that needs both counts at zero. Repeated looks at the same state send nothing more.
    /// </summary>
    [Theory]
    // seats and connections at each look -> the calls made
    [InlineData("0/0 0/1 1/1 2/2 1/1", "allocate")]
    [InlineData("1/1 0/1 0/1 0/0", "allocate ready")]
    [InlineData("1/1 0/0 1/1 0/0", "allocate ready allocate ready")]
    [InlineData("0/0 0/3", "")]
    public async Task Allocate_on_the_first_seat_and_ready_once_nobody_is_left(string looks, string expected)
    {
        using var sidecar = new FakeAgonesSidecar();
        using var sdk = new AgonesSdk(new HttpClient(), sidecar.Port, new RecordingLogger());
        (int Seats, int Connections) now = (0, 0);
        // The lambdas read the captured variable at each step, so assigning it before StepAsync
        // sets what that look sees.
        using var allocation = new AgonesAllocation(sdk, () => now.Seats, () => now.Connections);
        foreach (string look in looks.Split(' '))
        {
            string[] parts = look.Split('/');
            now = (int.Parse(parts[0]), int.Parse(parts[1]));
            await allocation.StepAsync();
        }
        Assert.Equal(expected, string.Join(' ', sidecar.Calls.Select(c => c.Split(' ')[1].TrimStart('/'))));
    }

    /// <summary>
    /// The counts are the same at both looks, so the second request comes from Allocated still
    /// being false and not from a change in players. The refusal is logged once and does not throw.
    /// </summary>
    [Fact]
    public async Task A_refused_allocate_is_asked_again_at_the_next_look()
    {
        using var sidecar = new FakeAgonesSidecar { Answer = HttpStatusCode.ServiceUnavailable };
        var log = new RecordingLogger();
        using var sdk = new AgonesSdk(new HttpClient(), sidecar.Port, log);
        using var allocation = new AgonesAllocation(sdk, () => 1, () => 1);
        await allocation.StepAsync();
        Assert.False(allocation.Allocated);
        sidecar.Answer = HttpStatusCode.OK;
        await allocation.StepAsync();
        Assert.True(allocation.Allocated);
        Assert.Equal(["Agones allocate failed: HTTP 503"], log.Messages);
    }

    [Fact]
    public void The_server_process_goes_ready_allocated_ready_then_shuts_down_on_sigterm()
    {
        using var sidecar = new FakeAgonesSidecar();
        string dir = ServerProcess.TempDir();
        using Process server = ServerProcess.Start(
            new Dictionary<string, string> { [AgonesSdk.PortVariable] = sidecar.Port.ToString(System.Globalization.CultureInfo.InvariantCulture) },
            "--port", "0", "--data-dir", dir);
        try
        {
            // Port 0 lets the system choose, so the real port has to be read from the server's
            // output before a client can connect.
            int port = ListeningPort(server);
            Assert.True(sidecar.WaitFor(c => c.Contains("POST /ready" + Post), ServerProcess.Deadline), "no ready call");
            using (new UdpOccupant(new IPEndPoint(IPAddress.Loopback, port)))
            {
                Assert.True(sidecar.WaitFor(c => c.Contains("POST /allocate" + Post), ServerProcess.Deadline), "no allocate on the first seat");
            }
            // Three state calls are ready, allocate and ready again, the last one caused by
            // disposing the occupant.
            Assert.True(sidecar.WaitFor(c => Lifecycle(c).Count == 3, ServerProcess.Deadline), "not ready again once the player left");
        }
        finally
        {
            // Runs even after a failed check, so no server is left behind, and the directory is
            // deleted only once the process has stopped. Output is not drained here because
            // ListeningPort is already reading it.
            ServerProcess.Terminate(server, drainOutput: false);
            Directory.Delete(dir, recursive: true);
        }
        Assert.Equal(0, server.ExitCode);
        Assert.Equal(["ready", "allocate", "ready", "shutdown"], Lifecycle(sidecar.Calls));
        // Checked on the unfiltered record: not even a health ping may follow the shutdown call.
        Assert.Equal("POST /shutdown" + Post, sidecar.Calls[^1]);
    }

    /// <summary>The state calls in order, health pings and address reads left out.</summary>
    private static List<string> Lifecycle(IReadOnlyList<string> calls) =>
        calls.Where(c => c.StartsWith("POST ", StringComparison.Ordinal) && !c.StartsWith("POST /health", StringComparison.Ordinal))
            .Select(c => c.Split(' ')[1].TrimStart('/')).ToList();

    private static int ListeningPort(Process server)
    {
        var clock = Stopwatch.StartNew();
        // The loop ends at the deadline or when the output closes and ReadLine gives null; both
        // lead to the failure below.
        while (clock.Elapsed < ServerProcess.Deadline && server.StandardOutput.ReadLine() is { } line)
        {
            Match listening = Regex.Match(line, @"listening on 127\.0\.0\.1:(\d+)$");
            if (listening.Success)
            {
                // The rest of its output is read all the while, so a full pipe never holds the server up.
                _ = server.StandardOutput.ReadToEndAsync();
                return int.Parse(listening.Groups[1].Value);
            }
        }
        Assert.Fail("the server never said where it listens");
        // Never reached, since Assert.Fail throws, but the compiler wants a value here.
        return 0;
    }
}
