namespace Vorn.Server.Guard;

/// <summary>What becomes of one incoming message.</summary>
public enum GuardVerdict
{
    /// <summary>Handed to the room.</summary>
    Accept,

    /// <summary>Thrown away and counted.</summary>
    Drop,

    /// <summary>Thrown away, and the connection is to be closed: it kept going over its limits.</summary>
    Close,
}
