namespace Vorn.Server.Host;

/// <summary>The server's protocol constants.</summary>
public static class SERVERSETTING
{
    public const int SERVER_VER = 8;

    public static readonly IReadOnlyList<int> ALLOW_CLIENT_VER = [7, 8];
}
