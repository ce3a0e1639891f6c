using Vorn.Protocol;

namespace Vorn.Client.Connection;

/// <summary>Sends one message to the game server the client is connected to (nothing when it is not).</summary>
public interface IGameMessageSender
{
    void Send(BitBuffer message, DeliveryClass delivery, int channel);
}
