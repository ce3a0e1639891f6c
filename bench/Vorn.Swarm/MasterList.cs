using System.Diagnostics;
using System.Net;
using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Protocol.Transport;

namespace Vorn.Swarm;

/// <summary>The game servers a master server lists, asked for as the game asks: one unconnected datagram each way over the game's transport.</summary>
public sealed class MasterList : ITransportListener
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(2);

    private IReadOnlyList<HostListEntry>? answer;

    /// <summary>The listed servers; empty when the master gave no answer in a few tries.</summary>
    public static IReadOnlyList<HostListEntry> Fetch(IPEndPoint master, int tries = 5)
    {
        var listener = new MasterList();
        using var transport = new ClientTransport(listener, new ClientTransportSettings());
        transport.Start();
        for (int attempt = 0; attempt < tries && listener.answer is null; attempt++)
        {
            var request = new BitBuffer(8);
            new HostListRequest(ProtocolVersion.Current).Write(request);
            request.WritePadBits();
            transport.SendUnconnected(master, request);
            var clock = Stopwatch.StartNew();
            while (listener.answer is null && clock.Elapsed < Wait)
            {
                transport.Poll();
                // The load client's idle wait for one answer; no test runs this.
#pragma warning disable RS0030
                Thread.Sleep(TimeSpan.FromMilliseconds(10));
#pragma warning restore RS0030
            }
        }
        return listener.answer ?? [];
    }

    public void OnUnconnectedData(IPEndPoint sender, BitBuffer datagram)
    {
        if (datagram.RemainingBits >= 8 && MessageHeader.ReadUnconnectedKind(datagram) == (byte)MasterServerMessageType.RequestHostList)
        {
            answer = HostList.Read(datagram).Entries;
        }
    }

    public void OnStatusChanged(INetConnection connection, ConnectionStatus status, string reason)
    {
    }

    public void OnData(INetConnection connection, BitBuffer message, DeliveryClass delivery, int channel)
    {
    }

    public void OnTransportWarning(string text)
    {
    }
}
