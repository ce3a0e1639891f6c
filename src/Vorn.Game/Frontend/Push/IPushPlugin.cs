namespace Vorn.Game.Frontend.Push;

/// <summary>The messaging plug-in behind push notifications: the custom payloads it holds for the game.</summary>
public interface IPushPlugin
{
    /// <summary>Takes every payload that arrived since the last call.</summary>
    IReadOnlyList<string> TakePending();
}
