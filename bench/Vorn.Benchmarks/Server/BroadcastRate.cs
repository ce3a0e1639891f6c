using System.Diagnostics;
using System.Globalization;
using System.Net;
using Vorn.Data;
using Vorn.Data.Common;
using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Protocol.Records;
using Vorn.Protocol.Transport;
using Vorn.Server.Commands;
using Vorn.Server.Host;
using Vorn.Server.Room;

namespace Vorn.Benchmarks.Server;

/// <summary>
/// The state broadcast on the real clock: a real server on the loopback address (its bots removed
/// so nothing kills the player), one real client that logs in, steers towards the middle and
/// counts the <c>AllPlayers</c> messages it receives for a while (60 s unless told), then prints
/// the rate, the spread of the gaps between messages and the room's tick rate. Goal: 10 a second.
/// Run with <c>dotnet run -c Release --project bench/Vorn.Benchmarks -- broadcast-rate [seconds]</c>.
/// </summary>
public static class BroadcastRate
{
    public const string Command = "broadcast-rate";

    private const double SteerInterval = 0.5;

    private static readonly TimeSpan LoginDeadline = TimeSpan.FromSeconds(20);

    public static int Run(string[] args)
    {
        double seconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 60;
        DirectoryInfo data = Directory.CreateTempSubdirectory("vorn-broadcast-rate-");
        var logger = new ManagerLogger();
        // No bots (the seeded ones are killed after the login and twice a second after it, none come back): the one client's
        // tank must live through the whole measurement to keep receiving.
        VornDatacontainer tables = BuiltInData.Load().data;
        tables.gameSetting.SetData(GameSettingKeys.MAX_BOT, 0);
        var server = new GameServer(logger, new GameServerOptions
        {
            DataDirectory = data.FullName,
            Random = new RandomSource(7),
            Tables = tables,
        });
        var counter = new Counter();
        var transport = new ClientTransport(counter, new ClientTransportSettings());
        try
        {
            server.Init();
            server.RunOnWorker();
            transport.Start();
            INetConnection connection = transport.Connect(new IPEndPoint(IPAddress.Loopback, server.Port),
                new Hail(AccessKeySetting.Default, ProtocolVersion.Current).ToBuffer());
            var waited = Stopwatch.StartNew();
            while (!counter.Connected && waited.Elapsed < LoginDeadline)
            {
                Poll(transport);
            }
            if (!counter.Connected)
            {
                Console.Error.WriteLine("broadcast-rate: the server did not accept the connection");
                return 1;
            }
            var login = new BitBuffer();
            new LoginRequest("bench").Write(login);
            connection.Send(login, LoginRequest.Delivery, LoginRequest.Channel);
            GameRoom room = server.currentGameRoom!;
            SweepBots(logger, server, room);
            while (counter.Arrivals.Count == 0 && waited.Elapsed < LoginDeadline)
            {
                Poll(transport);
            }

            // Count from the first message on, for the whole measuring time.
            counter.Arrivals.Clear();
            var clock = Stopwatch.StartNew();
            counter.Clock = clock;
            long ticksAtStart = room.TickCount;
            var move = new BitBuffer(4);
            double nextSteer = 0;
            while (clock.Elapsed.TotalSeconds < seconds && counter.DiedAt is null)
            {
                Poll(transport);
                if (clock.Elapsed.TotalSeconds >= nextSteer && counter.Slot >= 0)
                {
                    // Head for the middle of the arena so the tank never drives out of it, and clear
                    // away any bot that was still being placed when the last sweep ran.
                    nextSteer += SteerInterval;
                    SweepBots(logger, server, room);
                    move.Reset();
                    new MoveRequest((uint)counter.Slot, MathF.Atan2(-counter.Y, -counter.X) / MathF.PI).Write(move);
                    connection.Send(move, MoveRequest.Delivery, MoveRequest.Channel);
                }
            }
            if (counter.DiedAt is double died)
            {
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"broadcast-rate: the client's tank died after {died:0.0} s ({counter.Killer}); the rate is over that time only"));
            }
            Report(counter.Arrivals, clock.Elapsed.TotalSeconds, (room.TickCount - ticksAtStart) / clock.Elapsed.TotalSeconds);
            return 0;
        }
        finally
        {
            transport.Dispose();
            server.Stop("benchmark over");
            data.Delete(recursive: true);
        }
    }

    private static void SweepBots(ManagerLogger logger, GameServer server, GameRoom room)
    {
        var removeBots = new RemoveBots();
        removeBots.Init(logger, server, new BitBuffer(), null, room);
        room.AddDeadCommand(removeBots);
    }

    private static void Poll(ClientTransport transport)
    {
        transport.Poll();
        IdleWait.Pause();
    }

    private static void Report(List<double> arrivals, double seconds, double ticksPerSecond)
    {
        double rate = arrivals.Count / seconds;
        var gaps = new List<double>(arrivals.Count);
        for (int i = 1; i < arrivals.Count; i++)
        {
            gaps.Add((arrivals[i] - arrivals[i - 1]) * 1000);
        }
        gaps.Sort();
        double Quantile(double q) => gaps.Count == 0 ? 0 : gaps[(int)Math.Min(gaps.Count - 1, q * gaps.Count)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"AllPlayers received: {arrivals.Count} in {seconds:0.0} s = {rate:0.000} per second ({(rate / 10 - 1) * 100:0.00} % from 10)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"gaps between messages: median {Quantile(0.5):0.0} ms, 1 % {Quantile(0.01):0.0} ms, 99 % {Quantile(0.99):0.0} ms, longest {Quantile(1):0.0} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"room ticks: {ticksPerSecond:0.00} per second (goal 20)"));
    }

    /// <summary>Kills every bot on the room thread; with no bots allowed none is added again.</summary>
    private sealed class RemoveBots : ICommand
    {
        private GameRoom? room;

        public void Init(ManagerLogger managerLogger, IRoomHost server, BitBuffer inc, INetConnection? senderConnection, GameRoom gameRoom) =>
            room = gameRoom;

        public void Run()
        {
            for (int i = 0; i < GameRoom.MAXENTITY; i++)
            {
                if (room!.GetTank(i) is { isBot: true, isDead: false } bot)
                {
                    bot.OnDead("benchmark", null);
                }
            }
        }
    }

    private sealed class Counter : ITransportListener
    {
        public bool Connected { get; private set; }

        public Stopwatch? Clock { get; set; }

        public List<double> Arrivals { get; } = new(4096);

        /// <summary>When the client's tank died (it then stops receiving once it is removed).</summary>
        public double? DiedAt { get; private set; }

        public string Killer { get; private set; } = "";

        /// <summary>The client's slot from the login reply; -1 before it.</summary>
        public int Slot { get; private set; } = -1;

        /// <summary>The client's tank position from the last state message.</summary>
        public float X { get; private set; }

        public float Y { get; private set; }

        public void OnStatusChanged(INetConnection connection, ConnectionStatus status, string reason) =>
            Connected = status == ConnectionStatus.Connected;

        public void OnData(INetConnection connection, BitBuffer message, DeliveryClass delivery, int channel)
        {
            if (message.LengthBits < MessageHeader.TypeBits)
            {
                return;
            }
            switch (MessageHeader.ReadType(message))
            {
                case PacketType.Login:
                    Slot = (int)LoginReply.Read(message).Slot;
                    break;
                case PacketType.AllPlayers:
                    Arrivals.Add(Clock?.Elapsed.TotalSeconds ?? 0);
                    AllPlayersMessage.Reader records = AllPlayersMessage.OpenReader(message);
                    while (records.TryNext(out TankStateRecord record))
                    {
                        if (record.Uid == Slot)
                        {
                            (X, Y) = (record.X, record.Y);
                        }
                    }
                    break;
                case PacketType.Dead:
                    DiedAt ??= Clock?.Elapsed.TotalSeconds ?? 0;
                    Killer = DeadMessage.Read(message).KillerName;
                    break;
            }
        }

        public void OnUnconnectedData(IPEndPoint sender, BitBuffer datagram)
        {
        }

        public void OnTransportWarning(string text) => Console.Error.WriteLine("broadcast-rate: " + text);
    }
}
