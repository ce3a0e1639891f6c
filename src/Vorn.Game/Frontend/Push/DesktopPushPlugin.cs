namespace Vorn.Game.Frontend.Push;

/// <summary>The desktop build has no push service, so nothing ever waits for the receiver.</summary>
public sealed class DesktopPushPlugin : IPushPlugin
{
    public IReadOnlyList<string> TakePending() => [];
}
