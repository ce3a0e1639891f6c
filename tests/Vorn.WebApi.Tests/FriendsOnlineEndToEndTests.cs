/*
 * Plays one long scenario over real sockets: a web API process, a master server and two game
 * servers, with three full clients. The constructor starts the master and the servers on workers;
 * the test then adds players through Join and advances everything with Run. Run is the engine of
 * the test: it ticks the registrations and steps the players on the test's own thread until a
 * condition holds, so nothing on the client side progresses outside it. The usual pattern is
 * therefore to start an action, Run until its effect shows, then assert. DisposeAsync tears down
 * the clients first and the shared data directory last.
 */
using System.Diagnostics;
using System.Net;
using Vorn.Client.Connection;
using Vorn.Client.Discovery;
using Vorn.Data.Common;
using Vorn.Protocol.Transport;
using Vorn.Server.Host;
using Vorn.Server.Master;
using Vorn.Services.Friends;
using Vorn.WebApi.Tests.Support;

namespace Vorn.WebApi.Tests;

/// <summary>
/// Friends meet on a game server: the web API program, a master server and two dedicated game servers
/// on loopback, and three players running the real client and services. One plays, a friend sees
/// where and joins through Join, a third comes with an invite code; a server that stopped is told as gone.
/// </summary>
public sealed class FriendsOnlineEndToEndTests : IAsyncDisposable
{
    /// <summary>
    /// The master and the registrations are given the same key.
    /// </summary>
    private const string RegistrationKey = "friends-online-key";
    /// <summary>
    /// Applies to each Run call separately, not to the whole test.
    /// </summary>
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(40);

    /// <summary>
    /// One directory shared by both game servers, so it may only go once both have stopped.
    /// </summary>
    private readonly TempDir serverData = new("vorn-friends-servers-");
    /// <summary>
    /// Guarded by locking the list itself, because the master runs on a worker and Log can be
    /// called from there while Run reads the last lines.
    /// </summary>
    private readonly List<string> serverLog = [];
    private readonly MasterServer master;
    /// <summary>
    /// Runs parallel to registrations: the same index means the same server, which the test relies
    /// on when it stops one of them.
    /// </summary>
    private readonly List<GameServer> servers = [];
    private readonly List<MasterRegistration> registrations = [];
    private readonly List<OnlinePlayer> players = [];
    private readonly Stopwatch clock = Stopwatch.StartNew();
    /// <summary>
    /// Clock reading at the previous pass of Run, kept between calls so that the next Run knows how
    /// much time went by.
    /// </summary>
    private double lastStep;

    /// <summary>
    /// The master has to be started before the loop: it is created with port 0, so the real port is
    /// known only afterwards, and the registrations need it. They are only created here; their
    /// first Tick comes with the first Run.
    /// </summary>
    public FriendsOnlineEndToEndTests()
    {
        master = new MasterServer(new MasterServerOptions { Port = 0, RegistrationKey = RegistrationKey }, Log);
        master.Start();
        master.RunOnWorker();
        foreach (string name in new[] { "alpha", "beta" })
        {
            var server = new GameServer(new ManagerLogger(), new GameServerOptions
            {
                Name = name,
                MaxPlayers = 8,
                DataDirectory = serverData.Path,
                Random = new RandomSource(7),
            });
            server.Init();
            server.RunOnWorker();
            servers.Add(server);
            registrations.Add(new MasterRegistration(server, new IPEndPoint(IPAddress.Loopback, master.Port), RegistrationKey,
                new IPEndPoint(IPAddress.Any, 0), Log));
        }
    }

    private void Log(string line)
    {
        lock (serverLog)
        {
            serverLog.Add(line);
        }
    }

    /// <summary>
    /// The scenario runs as one test because its parts depend on each other: the friendship gives
    /// Bob the place, Ann's round gives Cat the code, and the server nobody joined is the one that
    /// can be stopped.
    /// </summary>
    [Fact]
    public async Task A_friend_joins_through_the_friend_list_and_a_third_player_by_invite_code()
    {
        await using TestStore test = await TestStore.CreateAsync(TestStore.Sqlite);
        await using WebApiProcess api = await WebApiProcess.ServeAsync(["--db", test.DbOption]);
        var masterAddress = new HostAndPort("127.0.0.1", master.Port);
        // Discovery goes through the master, so Ann must not press PLAY before both servers are
        // acknowledged there.
        Run(() => registrations.All(r => r.IsAcknowledged), "both servers registered");
        OnlinePlayer ann = Join(new OnlinePlayer(api.Url, masterAddress, "Ann"));
        OnlinePlayer bob = Join(new OnlinePlayer(api.Url, masterAddress, "Bob"));
        OnlinePlayer cat = Join(new OnlinePlayer(api.Url, masterAddress, "Cat"));

        // Ann and Bob become friends; Cat is nobody's friend.
        bool answered = false;
        ann.Game.Services.Friends.FriendInvite(ann.Id, "G", bob.Id, _ => answered = true);
        Run(() => answered, "the request");
        answered = false;
        bob.Game.Services.Friends.FriendAgree(bob.Id, "G", [ann.Id], _ => answered = true);
        Run(() => answered, "the answer");

        // Ann presses PLAY: discovery picks one of the two servers.
        ann.Client.OnConnect();
        // OnConnect only starts the search; RoundServer is filled in while Run steps the client.
        Run(() => ann.Client.RoundServer is not null, "Ann in a round");
        FriendPlay.Place annPlace = FriendServerCheck.PlaceOf(ann.Client.RoundServer);
        // Which server discovery picks is not fixed, so it is found by port. Single throws if no
        // server, or more than one, has that port.
        GameServer annServer = servers.Single(s => s.Port == ann.Client.RoundServer!.hostInfo[0]!.Port);

        // Bob's friend list shows where Ann plays; Cat, no friend of hers, sees nothing.
        FriendPlay.Place? seen = null;
        // The condition itself refreshes both lists on each pass, because Ann's presence may reach
        // the web API later than her round starts. It also waits for Cat's FriendsUpdated, so that
        // the null asserted for Cat below is an answered list and not one that has yet to arrive.
        Run(() =>
        {
            bob.Game.Services.Play.RefreshFriends();
            cat.Game.Services.Play.RefreshFriends();
            seen = bob.Game.Services.Play.Of(ann.Id);
            return seen is { InRound: true } && cat.Game.Services.Play.FriendsUpdated is not null;
        }, "Bob seeing Ann's round");
        Assert.Equal(annPlace, seen);
        Assert.Contains(seen!.Name, new[] { "alpha", "beta" });
        Assert.Null(cat.Game.Services.Play.Of(ann.Id));

        // Join: the same server, through the browser's connect path.
        var verdicts = new List<FriendServerVerdict>();
        Assert.True(HostAndPort.TryParse(seen.Server, 0, out HostAndPort friendServer));
        // The callback's verdict and the actual connection are separate results: the verdict goes
        // into the list, and the next line waits for the round itself.
        bob.Client.JoinFriendServer(friendServer, seen.Name, verdicts.Add);
        Run(() => bob.Client.RoundServer is not null, "Bob in Ann's round");

        // Ann's invite code brings Cat there too.
        FriendPlay.Invite? invite = null;
        ann.Game.Services.Play.MakeInvite(annPlace, made => invite = made);
        Run(() => invite is not null, "the invite code");
        FriendPlay.Place? invited = null;
        // The outcome is ignored here; a failed lookup leaves invited null and shows up as a
        // timeout in the Run below.
        cat.Game.Services.Play.JoinInvite(invite!.Code, (_, place) => invited = place);
        Run(() => invited is not null, "the code looked up");
        Assert.True(HostAndPort.TryParse(invited!.Server, 0, out HostAndPort codeServer));
        cat.Client.JoinFriendServer(codeServer, invited.Name, verdicts.Add);
        Run(() => cat.Client.RoundServer is not null, "Cat in Ann's round");

        Assert.Equal([FriendServerVerdict.Joining, FriendServerVerdict.Joining], verdicts);
        // Comparing the host entry with Ann's proves they share a server, not merely that each is
        // in some round.
        Assert.All(new[] { bob, cat }, p => Assert.Equal(ann.Client.RoundServer!.hostInfo[0], p.Client.RoundServer!.hostInfo[0]));
        // The server counts on its own worker and may lag behind the clients, so the count is
        // awaited and not asserted at once.
        Run(() => annServer.ConnectionCount == 3, "three players on Ann's server");
        Assert.Equal(0, servers.Single(s => s != annServer).ConnectionCount);

        // The other server stops: a join there is told as gone, and nobody moves.
        int other = servers.FindIndex(s => s != annServer);
        int stoppedPort = servers[other].Port;
        // Unregister comes before Stop, and the wait confirms that the master has dropped to one
        // server. The join that follows thus meets a server the master no longer lists.
        registrations[other].Unregister();
        Run(() => master.RegisteredCount == 1, "the stop seen by the master");
        servers[other].Stop("test over");
        // The port is read before the stop because it is needed here, when the server is gone.
        bob.Client.JoinFriendServer(new HostAndPort("127.0.0.1", stoppedPort), "", verdicts.Add);
        Run(() => verdicts.Count == 3, "the verdict on the stopped server");
        Assert.Equal(FriendServerVerdict.Gone, verdicts[2]);
    }

    /// <summary>
    /// Adds the player to the list that Run steps and DisposeAsync cleans up. A player left out
    /// would never progress, and waiting for it would end in the timeout.
    /// </summary>
    private OnlinePlayer Join(OnlinePlayer player)
    {
        players.Add(player);
        return player;
    }

    /// <summary>Steps every player and registration in real time until <paramref name="done"/> holds, failing after a generous deadline.</summary>
    private void Run(Func<bool> done, string what)
    {
        DateTime end = DateTime.UtcNow + Deadline;
        while (!done())
        {
            // Checked only after done() has failed, so a condition that already holds never times
            // out. The message carries the clients' recent logs and the last six server lines,
            // since the condition alone rarely tells which side got stuck.
            if (DateTime.UtcNow > end)
            {
                string logs;
                lock (serverLog)
                {
                    logs = string.Join(" | ", serverLog.TakeLast(6));
                }
                throw new TimeoutException("gave up waiting for " + what + "; clients: "
                    + string.Join(" || ", players.Select(p => p.RecentLog)) + "; servers: " + logs);
            }
            double now = clock.Elapsed.TotalSeconds;
            // Real time since the last pass, capped at 0.1 s. A pass 0.03 s after the previous one
            // steps by 0.03; after a pause of 2 s, such as a slow start, the players still move by
            // only 0.1 and do not jump ahead. Registrations get the absolute time instead.
            float seconds = (float)Math.Min(0.1, now - lastStep);
            lastStep = now;
            foreach (MasterRegistration registration in registrations)
            {
                registration.Tick(now);
            }
            foreach (OnlinePlayer player in players)
            {
                player.Step(seconds);
            }
            // Gives the worker threads a chance to run; the loop is otherwise a busy wait.
            Thread.Yield();
        }
    }

    /// <summary>
    /// Clients leave before their servers, the servers before the master, and the directory goes
    /// after the servers that use it. The server the test stopped gets a second Stop here, so Stop
    /// has to accept being repeated.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        foreach (OnlinePlayer player in players)
        {
            player.Dispose();
        }
        foreach (GameServer server in servers)
        {
            server.Stop("test over");
        }
        master.Stop();
        serverData.Dispose();
        await Task.CompletedTask;
    }
}
