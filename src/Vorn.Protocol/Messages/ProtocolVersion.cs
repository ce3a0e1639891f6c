namespace Vorn.Protocol.Messages;

/// <summary>Protocol versions: what the client announces and what a server lets in.</summary>
public static class ProtocolVersion
{
    /// <summary>The version this client sends in its hail and login, and the server's own.</summary>
    public const int Current = 8;

    /// <summary>The version assumed when a login request ends before its version field.</summary>
    public const int AssumedWhenAbsent = 7;

    /// <summary>The client versions a server accepts.</summary>
    public static IReadOnlyList<int> Allowed { get; } = [7, 8];
}
