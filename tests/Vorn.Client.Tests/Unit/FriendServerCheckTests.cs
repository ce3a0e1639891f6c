/*
 * Checks the verdict on one named server, given a discovery list and whether the master answered.
 * `Server` builds the list entries, and `Cases` pairs a list with the verdict expected from
 * `FriendServerCheck.Check`. The last test covers the place that friends are shown.
 */
using System.Net;
using Vorn.Client.Discovery;

namespace Vorn.Client.Tests.Unit;

/// <summary>What a fresh discovery list says of the server a friend plays on or an invite code names.</summary>
public sealed class FriendServerCheckTests
{
    private static readonly IPEndPoint Target = new(IPAddress.Loopback, 45010);

    /// <summary>
    /// A `lastUpdateTime` of NaN stands for a server that never answered the ping.
    /// </summary>
    private static GameServerInfo Server(IPEndPoint at, int players, int max, bool ponged) => new()
    {
        hostInfo = [at, at],
        currentPlayer = players,
        maxPlayer = max,
        lastUpdateTime = ponged ? 1.0 : double.NaN,
        gameServerName = "alpha",
    };

    /// <summary>
    /// An empty list means Gone only if the master was reached. A capacity of 0 means unknown: 0 of
    /// 0 players must not count as full.
    /// </summary>
    public static TheoryData<string, GameServerInfo[], bool, FriendServerVerdict> Cases => new()
    {
        { "listed with room", [Server(Target, 3, 8, ponged: true)], true, FriendServerVerdict.Joining },
        { "listed and full", [Server(Target, 8, 8, ponged: true)], true, FriendServerVerdict.Full },
        { "listed but silent to the ping", [Server(Target, 3, 8, ponged: false)], true, FriendServerVerdict.Gone },
        { "no longer listed", [Server(new IPEndPoint(IPAddress.Loopback, 45011), 0, 8, ponged: true)], true, FriendServerVerdict.Gone },
        { "master silent: nothing says it is gone", [], false, FriendServerVerdict.Joining },
        { "a LAN server, which lists no capacity", [Server(Target, 0, 0, ponged: true)], true, FriendServerVerdict.Joining },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_named_server_is_judged_by_the_fresh_list(string what, GameServerInfo[] listed, bool masterReached, FriendServerVerdict expected)
    {
        (FriendServerVerdict verdict, GameServerInfo? found) = FriendServerCheck.Check(listed, Target, masterReached);

        Assert.True(expected == verdict, what + ": " + verdict);
        // The entry is returned even when the verdict is Full or Gone; it is null only when no
        // entry has the address.
        Assert.Equal(listed.FirstOrDefault(s => Target.Equals(s.hostInfo[0])), found);
    }

    [Fact]
    public void Friends_see_the_round_at_the_address_the_master_lists_and_the_menu_otherwise()
    {
        // `is var p` matches whatever comes back, so it only names the result and the `default`
        // branch is never taken.
        Assert.Equal(("127.0.0.1:45010", "alpha", true), FriendServerCheck.PlaceOf(Server(Target, 1, 8, ponged: true)) is var p ? (p.Server, p.Name, p.InRound) : default);
        Assert.False(FriendServerCheck.PlaceOf(null).InRound);
    }
}
