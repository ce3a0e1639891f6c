using Vorn.Protocol.Messages;

namespace Vorn.Server.Host;

/// <summary>The server's protocol constants, as the protocol defines them.</summary>
public static class SERVERSETTING
{
    public const int SERVER_VER = ProtocolVersion.Current;

    public static readonly IReadOnlyList<int> ALLOW_CLIENT_VER = ProtocolVersion.Allowed;
}
