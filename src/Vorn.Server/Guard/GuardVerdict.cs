namespace Vorn.Server.Guard;

/// <summary>What becomes of one incoming message.</summary>
public enum GuardVerdict
{
    /// <summary>Handed to the room.</summary>
    Accept,

    /// <summary>Thrown away and counted.</summary>
    Drop,

    /// <summary>
    /// Thrown away without a word: more of a message than one tick can use (a held dash sent on
    /// every frame of a fast display); honest clients do this, so it costs them nothing.
    /// </summary>
    Skip,

    /// <summary>Thrown away, and the connection is to be closed: it kept going over its limits.</summary>
    Close,
}
