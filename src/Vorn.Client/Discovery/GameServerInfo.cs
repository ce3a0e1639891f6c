namespace Vorn.Client.Discovery;

/// <summary>A remote game server as discovery reports it: its name and the endpoint to connect to.</summary>
public sealed record GameServerInfo(string gameServerName, string Host, int Port);
