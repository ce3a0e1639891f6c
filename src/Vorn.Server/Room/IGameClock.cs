namespace Vorn.Server.Room;

/// <summary>The room's monotonic clock: "now" in seconds.</summary>
public interface IGameClock
{
    double Now { get; }
}
