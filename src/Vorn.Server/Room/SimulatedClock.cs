namespace Vorn.Server.Room;

/// <summary>A clock that moves only when told to: tests and the headless simulation drive it.</summary>
public sealed class SimulatedClock : IGameClock
{
    private double now;

    public SimulatedClock(double start = 0)
    {
        now = start;
    }

    /// <summary>Readable from any thread: a room loop may run on its own thread against this clock.</summary>
    public double Now
    {
        get => Volatile.Read(ref now);
        set => Volatile.Write(ref now, value);
    }

    public void Advance(double seconds) => Now += seconds;
}
