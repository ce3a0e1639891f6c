namespace Vorn.Server.Guard;

/// <summary>Why a message was dropped; each reason has its own counter and its own log line.</summary>
public enum DropReason
{
    None,

    /// <summary>Over the connection's messages a second.</summary>
    Flood,

    /// <summary>A login sooner than the login interval after the last one answered.</summary>
    RepeatedLogin,

    /// <summary>A ranking or name request from a connection that has not logged in.</summary>
    BeforeLogin,
}
