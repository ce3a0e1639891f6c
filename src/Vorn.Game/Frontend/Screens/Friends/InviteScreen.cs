using Vorn.Client.Connection;
using Vorn.Client.Discovery;
using Vorn.Services;
using Vorn.Services.Friends;

namespace Vorn.Game.Frontend.Screens.Friends;

/// <summary>
/// Inviting friends to the server of the player's last online game: a short code made by the web
/// API, which friends type under Servers (or pass with "--join") for a limited time.
/// </summary>
public sealed class InviteScreen(OnlineServices services, Func<TankClient3?> client)
{
    private FriendPlay.Invite? invite;
    private FriendPlay.Place? invitedTo;

    /// <summary>Codes come from the web API, so they need one.</summary>
    public bool IsOnline => services.Settings.IsOnline;

    /// <summary>The server of the last online game (the one being played, or the one the result is of); not in a round before any.</summary>
    public FriendPlay.Place Server => FriendServerCheck.PlaceOf(client()?.OnlineServer);

    /// <summary>The code made last and the server it leads to, while it still works.</summary>
    public (FriendPlay.Invite Code, FriendPlay.Place Server)? Code =>
        invite is { } made && invitedTo is { } place && made.Expires > services.UserData.Clock.GetUtcNow() ? (made, place) : null;

    /// <summary>Whole minutes the shown code still works, at least one while it does.</summary>
    public int MinutesLeft => Code is { } shown ? Math.Max(1, (int)Math.Ceiling((shown.Code.Expires - services.UserData.Clock.GetUtcNow()).TotalMinutes)) : 0;

    /// <summary>Asks for a code for <see cref="Server"/>; <paramref name="done"/> tells whether one came.</summary>
    public void Make(Action<bool> done)
    {
        FriendPlay.Place server = Server;
        services.Play.MakeInvite(server, made =>
        {
            (invite, invitedTo) = (made, made is null ? null : server);
            done(made is not null);
        });
    }
}
