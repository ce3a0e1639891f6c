/*
 * Keeps a player seated on a running server through a client transport polled by a background
 * thread. The constructor starts the transport and connects with a hail; the listener callbacks
 * then send a login on connection and again after each Dead message. Dispose stops the polling
 * before it releases the transport.
 */
using System.Net;
using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Protocol.Transport;

namespace Vorn.Testing;

/// <summary>
/// A bare client logged in to a server over real UDP, holding one seat while a test runs (it logs
/// in again whenever its tank dies); disposing it closes the connection.
/// </summary>
public sealed class UdpOccupant : ITransportListener, IDisposable
{
    private readonly ClientTransport transport;
    private readonly Thread pump;
    /// <summary>
    /// Volatile because Dispose sets it on one thread while the pump loop reads it on another.
    /// </summary>
    private volatile bool stopping;

    public UdpOccupant(IPEndPoint server)
    {
        transport = new ClientTransport(this, new ClientTransportSettings { DisconnectTimeout = TimeSpan.FromSeconds(60) });
        transport.Start();
        transport.Connect(server, new Hail(AccessKeySetting.Resolve(), ProtocolVersion.Current).ToBuffer());
        pump = new Thread(() =>
        {
            while (!stopping)
            {
                transport.Poll();
                Thread.Yield();
            }
        })
        { IsBackground = true };
        pump.Start();
    }

    public void Dispose()
    {
        stopping = true;
        // Waits for the last poll to finish, so the transport is not disposed while the pump still
        // uses it.
        pump.Join();
        transport.Dispose();
    }

    public void OnStatusChanged(INetConnection connection, ConnectionStatus status, string reason)
    {
        if (status == ConnectionStatus.Connected)
        {
            Login(connection);
        }
    }

    public void OnData(INetConnection connection, BitBuffer message, DeliveryClass delivery, int channel)
    {
        // The length is checked first because an empty message has no type byte to read.
        if (message.LengthBits >= 8 && message.ReadByte() == (byte)PacketType.Dead)
        {
            Login(connection);
        }
    }

    private static void Login(INetConnection connection)
    {
        var login = new BitBuffer();
        new LoginRequest("Occupant") { FlagIndex = 1 }.Write(login);
        connection.Send(login, LoginRequest.Delivery, LoginRequest.Channel);
    }

    public void OnUnconnectedData(IPEndPoint sender, BitBuffer datagram)
    {
    }

    public void OnTransportWarning(string text)
    {
    }
}
