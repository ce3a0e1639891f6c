namespace Vorn.Server.Room;

/// <summary>The short pause a server loop takes when a pass found nothing to do.</summary>
public static class IdleWait
{
    private static readonly TimeSpan OneMillisecond = TimeSpan.FromMilliseconds(1);

    // The live loops' only wait; tests never reach it because they call Tick() themselves.
#pragma warning disable RS0030
    public static void Pause() => Thread.Sleep(OneMillisecond);
#pragma warning restore RS0030
}
