namespace Vorn.Server.Room;

/// <summary>A clock that moves only when told to: tests and the headless simulation drive it.</summary>
public sealed class SimulatedClock : IGameClock
{
    public SimulatedClock(double start = 0)
    {
        Now = start;
    }

    public double Now { get; set; }

    public void Advance(double seconds) => Now += seconds;
}
