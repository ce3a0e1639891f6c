using Vorn.Server.Host;
using Vorn.Server.Room;
using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Tests.Host;

/// <summary>An offline room is a game the seed and the steps decide alone: nothing else moves it.</summary>
public sealed class OfflineRoomTests
{
    private const int Steps = 200;

    [Fact]
    public void The_same_seed_plays_the_same_game_and_another_seed_another()
    {
        string first = Played(seed: 3, out OfflineRoom room);
        string again = Played(seed: 3, out _);
        string other = Played(seed: 4, out _);

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
        Assert.Equal(-1, room.Server.Port);
        Assert.Equal(Steps, room.Room.TickCount);
        Assert.Equal(10 + Steps * GameRoom.TickSeconds, room.Clock.Now, 4);
    }

    /// <summary>Every tank's slot, type, level and place after the steps, from a fresh data folder.</summary>
    private static string Played(int seed, out OfflineRoom room)
    {
        using var dir = new TempDir();
        room = new OfflineRoom(new OfflineRoomOptions { Seed = seed, DataDirectory = dir.Path, ClockStart = 10 });
        for (int i = 0; i < Steps; i++)
        {
            room.Step();
        }
        Assert.NotEmpty(room.Room.EntityArray.OfType<Tank>());
        return string.Join("\n", room.Room.EntityArray.OfType<Tank>()
            .Select(t => FormattableString.Invariant($"{t.uid} {t.tankDataIdx} {t.curLEVEL} {t.isDead} {t.Position.X:R} {t.Position.Y:R}")));
    }
}
