using Vorn.Client.Connection;
using Vorn.Data;
using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Server.Host;
using Vorn.Testing.Lockstep;

namespace Vorn.Server.Tests.Host;

/// <summary>
/// A game client reduced to its messages, on an in-memory link to a <see cref="LockstepServer"/>:
/// every wait steps the server tick by tick, so nothing depends on the wall clock.
/// </summary>
public sealed class LockstepTestClient
{
    /// <summary>Ten simulated minutes: far more than any wait here needs, few enough to fail fast.</summary>
    public const int MaxTicks = 12000;

    private readonly LockstepServer server;
    private readonly RecordingPeerListener heard = new();
    private InMemoryLink? link;

    public LockstepTestClient(LockstepServer server)
    {
        this.server = server;
    }

    public List<byte[]> Received => heard.Received;

    public List<(bool Connected, string Reason)> Statuses => heard.Statuses;

    public InMemoryLink Link => link ?? throw new InvalidOperationException("Connect first.");

    public int Slot { get; private set; } = -1;

    public VornDatacontainer? Tables { get; private set; }

    public void Connect(string key = GameServerOptions.DefaultAccessKey, int version = ProtocolVersion.Current)
    {
        link = server.Connect(heard, new Hail(key, version).ToBuffer());
        StepUntil(() => Statuses.Count > 0, "the connection's first status");
    }

    /// <summary>The seat key the last login reply carried, if any.</summary>
    public SeatKey? Key { get; private set; }

    public void Login(string name, bool wantsSeatKey = false, SeatKey? returnKey = null)
    {
        int before = heard.OfType(PacketType.Login).Count();
        Send(new LoginRequest(name) { FlagIndex = 3, SkinIndex = 1, WantsSeatKey = wantsSeatKey, ReturnKey = returnKey }.Write, DeliveryClass.ReliableOrdered, 0);
        StepUntil(() => heard.OfType(PacketType.Login).Count() > before || Statuses.Any(s => !s.Connected), "the login reply");
        if (heard.OfType(PacketType.Login).Count() == before)
        {
            return;
        }
        LoginReply reply = LoginReply.Read(RecordingPeerListener.Body(heard.OfType(PacketType.Login).Last()));
        Slot = (int)reply.Slot;
        Tables = reply.Tables;
        Key = reply.Key;
    }

    public void Send(Action<BitBuffer> write, DeliveryClass delivery, int channel)
    {
        var buffer = new BitBuffer();
        write(buffer);
        Link.ClientSide.Send(buffer, delivery, channel);
    }

    public void SendRaw(byte[] bytes, DeliveryClass delivery) => Link.ClientSide.Send(BitBuffer.FromBytes(bytes), delivery, 0);

    /// <summary>Takes every message waiting on the link, as the client's poll does each frame.</summary>
    public void Poll() => Link.ClientSide.Poll();

    public IEnumerable<byte[]> OfType(PacketType type) => heard.OfType(type);

    /// <summary>Steps the server (and polls this client) until the condition holds.</summary>
    public void StepUntil(Func<bool> done, string what, Action? eachTick = null)
    {
        for (int tick = 0; ; tick++)
        {
            link?.ClientSide.Poll();
            if (done())
            {
                return;
            }
            Assert.True(tick < MaxTicks, "Gave up waiting for " + what);
            eachTick?.Invoke();
            server.Step();
        }
    }

    /// <summary>Steps until an AllPlayers message satisfies <paramref name="wanted"/> and returns it.</summary>
    public AllPlayersMessage WaitForAllPlayers(Func<AllPlayersMessage, bool> wanted, string what)
    {
        AllPlayersMessage? found = null;
        int seen = 0;
        StepUntil(() =>
        {
            for (; seen < Received.Count; seen++)
            {
                byte[] bytes = Received[seen];
                if (bytes.Length > 0 && bytes[0] == (byte)PacketType.AllPlayers)
                {
                    AllPlayersMessage message = AllPlayersMessage.Read(RecordingPeerListener.Body(bytes));
                    Assert.Equal(AllPlayersMessage.SizeBytes(message.Records.Length), bytes.Length);
                    if (wanted(message))
                    {
                        found = message;
                        return true;
                    }
                }
            }
            return false;
        }, what);
        return found!;
    }
}
