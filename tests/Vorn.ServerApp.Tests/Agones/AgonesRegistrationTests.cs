using System.Diagnostics;
using System.Net;
using Vorn.Server.Master;
using Vorn.ServerApp.Agones;

namespace Vorn.ServerApp.Tests.Agones;

/// <summary>The dedicated server as a process inside a (stand-in) Agones pod, registering with a master server on loopback.</summary>
public sealed class AgonesRegistrationTests
{
    private const string Key = "agones-test-key";

    /// <summary>A UDP port free a moment ago: the game server listens on it, and the stand-in Agones names it.</summary>
    private static int FreePort()
    {
        using var probe = new System.Net.Sockets.UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    [Fact]
    public async Task Under_agones_the_master_lists_the_public_address_agones_gives_not_the_pods()
    {
        // The public address is another loopback address: the master's challenge must reach the
        // server there, as it reaches a pod through its node's port.
        int port = FreePort();
        using var sidecar = new FakeAgonesSidecar
        {
            GameServerJson = """{"status":{"state":"Scheduled","address":"127.0.0.20","ports":[{"name":"default","port":PORT}]}}"""
                .Replace("PORT", port.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal),
        };
        using var master = new MasterServer(new MasterServerOptions { Port = 0, RegistrationKey = Key }, _ => { });
        master.Start();
        string dir = ServerProcess.TempDir();
        using Process server = ServerProcess.Start(
            new Dictionary<string, string>
            {
                [AgonesSdk.PortVariable] = sidecar.Port.ToString(System.Globalization.CultureInfo.InvariantCulture),
                [MasterServerOptions.RegistrationKeyVariable] = Key,
            },
            "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "0.0.0.0", "--data-dir", dir,
            "--master", "127.0.0.1:" + master.Port);
        // Read all the while, so a full pipe never holds the server up.
        Task<string> output = server.StandardOutput.ReadToEndAsync();
        // Warnings, a failed health ping among them, go to standard error.
        Task<string> errors = server.StandardError.ReadToEndAsync();
        try
        {
            var clock = Stopwatch.StartNew();
            while (!master.Registry.Entries.Any())
            {
                Assert.True(clock.Elapsed < ServerProcess.Deadline, "no registration reached the master; sidecar calls: " + string.Join(" | ", sidecar.Calls));
                Assert.False(server.HasExited, "the server ended early");
                master.PumpOnce();
            }
            MasterServerEntry entry = master.Registry.Entries.Single();
            Assert.Equal(new IPEndPoint(IPAddress.Parse("127.0.0.20"), port), entry.First);
            Assert.NotEqual(entry.First.Address, entry.Second.Address);
            Assert.Contains("GET /gameserver", sidecar.Calls);
        }
        finally
        {
            ServerProcess.Terminate(server, drainOutput: false);
            Directory.Delete(dir, recursive: true);
        }
        Assert.Equal(0, server.ExitCode);
        Assert.Contains("registering with the master server at 127.0.0.1:" + master.Port + " as \"dedicated\" at 127.0.0.20:" + port, await output);
        // The health pings end before the shutdown call: nothing follows it, and none of them failed on the way.
        Assert.Equal("POST /shutdown application/json; charset=utf-8 {}", sidecar.Calls[^1]);
        Assert.DoesNotContain("Agones health failed", await output + await errors);
    }
}
