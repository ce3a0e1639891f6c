namespace Vorn.Server.Room;

/// <summary>What a login that shows a seat key gets.</summary>
public enum ReclaimOutcome
{
    /// <summary>The player's own tank, on the new connection.</summary>
    Returned,

    /// <summary>The key opens nothing: never given, expired, or the tank was destroyed.</summary>
    Gone,

    /// <summary>The seat's player is still there; a key does not take a tank from a player at the wheel.</summary>
    InUse,
}
