using Vorn.Client.Connection;
using Vorn.Client.Discovery;
using Vorn.Protocol.Transport;
using Vorn.Services;
using Vorn.Services.Friends;

namespace Vorn.Game.Frontend.Screens.Friends;

/// <summary>
/// Joining a friend's server, from the friend list, an invite code or "--join": the client checks a
/// fresh server list and joins through the server browser's path. The answer is null once the join
/// has started, else the localisation key of what to tell the player.
/// </summary>
public static class FriendJoin
{
    public static string? VerdictText(FriendServerVerdict verdict) => verdict switch
    {
        FriendServerVerdict.Joining => null,
        FriendServerVerdict.Full => "FRIENDS_SERVER_FULL",
        FriendServerVerdict.Gone => "FRIENDS_SERVER_GONE",
        _ => "FRIENDS_BUSY",
    };

    public static string CodeText(FriendPlay.JoinOutcome outcome) => outcome switch
    {
        FriendPlay.JoinOutcome.BadCode => "SERVERS_CODE_BAD",
        FriendPlay.JoinOutcome.UnknownCode => "SERVERS_CODE_UNKNOWN",
        FriendPlay.JoinOutcome.ExpiredCode => "SERVERS_CODE_EXPIRED",
        _ => "FRIENDS_ONLINE_FAILED",
    };

    public static void ToPlace(TankClient3 client, FriendPlay.Place place, Action<string?> done)
    {
        if (!HostAndPort.TryParse(place.Server, 0, out HostAndPort address) || address.Port == 0)
        {
            done("FRIENDS_SERVER_GONE");
            return;
        }
        client.JoinFriendServer(address, place.Name, verdict => done(VerdictText(verdict)));
    }

    public static void ByCode(OnlineServices services, TankClient3 client, string typed, Action<string?> done) =>
        services.Play.JoinInvite(typed, (outcome, place) =>
        {
            if (outcome == FriendPlay.JoinOutcome.Found && place is not null)
            {
                ToPlace(client, place, done);
            }
            else
            {
                done(CodeText(outcome));
            }
        });
}
