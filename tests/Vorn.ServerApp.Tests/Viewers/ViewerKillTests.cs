using Vorn.Server.Host;
using Vorn.Server.Room;
using Vorn.ServerApp.Viewers;
using Xunit.Abstractions;

namespace Vorn.ServerApp.Tests.Viewers;

/// <summary>
/// Kills are within reach: the window's autopilot, playing the game's real client in the normal
/// single-player arena on a simulated clock, destroys a tank within a few minutes of game time.
/// </summary>
public class ViewerKillTests(ITestOutputHelper output)
{
    /// <summary>Four minutes of game time; the slowest first kill of seeds 1 to 8 came after 2,632 steps (seed 2).</summary>
    private const int MostSteps = 4800;

    [Theory]
    // First kills after 519, 1,073 (the viewer is shot once and plays on) and 1,438 steps.
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(7)]
    public void The_autopilot_destroys_a_tank_within_a_few_minutes(int seed)
    {
        // A data folder of its own: no snapshot another run left in the default folder changes the arena.
        string dir = ServerProcess.TempDir();
        try
        {
            using var headless = new ViewerRoom(1, new OfflineRoomOptions { Seed = seed, DataDirectory = dir });
            SimulatedViewer viewer = headless.Viewers[0];
            int steps = 0;
            // The viewer's own client hearing of its kill, as the window's --quit-on-kill does.
            while (viewer.Client.World.KillCountShown == 0 && steps < MostSteps)
            {
                headless.Step();
                steps++;
            }

            string seconds = (steps * GameRoom.TickSeconds).ToString("0", System.Globalization.CultureInfo.InvariantCulture);
            output.WriteLine($"seed {seed}: first kill seen after {steps} steps ({seconds} s), {headless.Tally.ViewerDeaths} own tank(s) lost");
            Assert.True(viewer.Client.World.KillCountShown > 0, $"no kill in {steps} steps ({seconds} s of game time)");
            Assert.True(headless.Tally.ViewerKills > 0, $"the client saw a kill after {steps} steps that the room did not count");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
