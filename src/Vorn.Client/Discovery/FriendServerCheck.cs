using System.Net;
using Vorn.Services.Friends;

namespace Vorn.Client.Discovery;

/// <summary>What a fresh discovery list says of a server a friend or an invite code names.</summary>
public enum FriendServerVerdict
{
    /// <summary>The server can be joined (or nothing says otherwise): the join has started.</summary>
    Joining,
    /// <summary>The server answered that it has no room.</summary>
    Full,
    /// <summary>The master server no longer lists it, or it did not answer the ping.</summary>
    Gone,
    /// <summary>Another start is in progress; nothing was done.</summary>
    Busy,
}

/// <summary>Judges a named server against the list discovery just fetched.</summary>
public static class FriendServerCheck
{
    /// <summary>Where the player is as friends see it: the round's server at the address the master lists, or the menu.</summary>
    public static FriendPlay.Place PlaceOf(GameServerInfo? roundServer) => roundServer?.hostInfo[0] is { } endPoint
        ? new FriendPlay.Place(endPoint.ToString(), roundServer.gameServerName)
        : FriendPlay.Place.Menu;

    /// <param name="listed">The discovery list after a fresh request.</param>
    /// <param name="target">The server's address as the friend's presence or the invite code gives it.</param>
    /// <param name="masterReached">Whether the master answered; without its list nothing can be said to be gone.</param>
    public static (FriendServerVerdict Verdict, GameServerInfo? Listed) Check(IReadOnlyList<GameServerInfo> listed, IPEndPoint target, bool masterReached)
    {
        GameServerInfo? found = listed.FirstOrDefault(s => target.Equals(s.hostInfo[0]));
        if (found is null)
        {
            return (masterReached ? FriendServerVerdict.Gone : FriendServerVerdict.Joining, null);
        }
        if (double.IsNaN(found.lastUpdateTime))
        {
            return (FriendServerVerdict.Gone, found);
        }
        bool full = found.maxPlayer > 0 && found.currentPlayer >= found.maxPlayer;
        return (full ? FriendServerVerdict.Full : FriendServerVerdict.Joining, found);
    }
}
