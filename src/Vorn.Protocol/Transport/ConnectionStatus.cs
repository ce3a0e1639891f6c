namespace Vorn.Protocol.Transport;

/// <summary>The connection states a transport reports through its status changes.</summary>
public enum ConnectionStatus : byte
{
    Connected = 5,
    Disconnected = 7,
}
