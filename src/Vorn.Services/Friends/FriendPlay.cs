using Vorn.Data;
using Vorn.Services.Api;
using Vorn.Services.Api.Records;
using Vorn.Services.User;

namespace Vorn.Services.Friends;

/// <summary>
/// Playing with friends through the web API: the game reports where its player is (a game server
/// or the menu) whenever that changes and again every <see cref="ReportSeconds"/>, so the web API can
/// forget a player whose game went quiet; the friends' places are fetched for the friend list; invite
/// codes lead others to the player's server. Runs on the main loop.
/// </summary>
public sealed class FriendPlay
{
    /// <summary>How often an unchanged place is reported again; well inside the web API's silence limit.</summary>
    public const double ReportSeconds = 30;

    /// <summary>How long a report that failed waits before it is tried again.</summary>
    public const double RetrySeconds = 5;

    /// <summary>Where a player is: a server address ("HOST:PORT") and name, or an empty address for the menu.</summary>
    public sealed record Place(string Server, string Name)
    {
        public static readonly Place Menu = new("", "");

        public bool InRound => Server.Length > 0;
    }

    /// <summary>An invite code and the moment it stops working.</summary>
    public sealed record Invite(string Code, DateTimeOffset Expires);

    public enum JoinOutcome
    {
        /// <summary>The code leads to a server: join it.</summary>
        Found,
        /// <summary>The text is not a whole, correctly typed code.</summary>
        BadCode,
        /// <summary>The web API knows no such code.</summary>
        UnknownCode,
        /// <summary>The code's time is over.</summary>
        ExpiredCode,
        /// <summary>The web API could not be reached or refused the request.</summary>
        Failed,
    }

    private readonly APIManager api;
    private readonly UserData userData;
    private readonly TimeProvider clock;
    private readonly IDataLog log;
    private Place? reported;
    private bool reportedVisible;
    private string reportedUser = "";
    private DateTimeOffset reportedAt;
    private bool reporting;
    private bool reportFailed;
    private bool fetching;
    private Dictionary<string, PRESENCEDATA.PLACE> friends = new(StringComparer.Ordinal);

    public FriendPlay(APIManager api, UserData userData, TimeProvider clock, IDataLog log)
    {
        this.api = api;
        this.userData = userData;
        this.clock = clock;
        this.log = log;
    }

    /// <summary>When the friends' places last arrived; null before the first answer.</summary>
    public DateTimeOffset? FriendsUpdated { get; private set; }

    private string UserId => userData.Current.userid;

    /// <summary>
    /// Called every frame with where the player is now: reports a change at once, an unchanged place
    /// every <see cref="ReportSeconds"/>, and with the privacy setting on, asks once to be forgotten.
    /// </summary>
    public void Report(Place now)
    {
        string user = UserId;
        if (reporting || string.IsNullOrEmpty(user) || string.IsNullOrEmpty(api.APIURI))
        {
            return;
        }
        DateTimeOffset time = clock.GetUtcNow();
        if (reportFailed && time - reportedAt < TimeSpan.FromSeconds(RetrySeconds))
        {
            return;
        }
        bool visible = userData.ShowPresence;
        bool changed = user != reportedUser || visible != reportedVisible || (visible && now != reported);
        bool due = visible && time - reportedAt >= TimeSpan.FromSeconds(ReportSeconds);
        if (!changed && !due)
        {
            return;
        }
        reporting = true;
        var table = new Dictionary<string, object?>
        {
            ["muid"] = user,
            ["server"] = visible ? now.Server : "",
            ["name"] = visible ? now.Name : "",
            ["visible"] = visible,
        };
        api.Request(APIManager.API_PresenceSet, table, reply =>
        {
            reporting = false;
            reportedAt = clock.GetUtcNow();
            reportFailed = ApiJson.TryRead<STATUSDATA>(reply) is not { STATUS: true };
            if (reportFailed)
            {
                log.Warning("Presence not reported: the web API refused or could not be reached");
                return;
            }
            (reported, reportedVisible, reportedUser) = (now, visible, user);
        });
    }

    /// <summary>Asks where the accepted friends are (one request at a time); <paramref name="done"/> runs after the answer.</summary>
    public void RefreshFriends(Action? done = null)
    {
        string user = UserId;
        if (fetching || string.IsNullOrEmpty(user) || string.IsNullOrEmpty(api.APIURI))
        {
            return;
        }
        fetching = true;
        api.Request(APIManager.API_FriendPresence, new Dictionary<string, object?> { ["muid"] = user }, reply =>
        {
            fetching = false;
            if (ApiJson.TryRead<PRESENCEDATA>(reply) is { STATUS: true } data)
            {
                friends = (data.RESDATA?.FRIENDS ?? []).Where(p => p.MUID.Length > 0)
                    .GroupBy(p => p.MUID, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal);
                FriendsUpdated = clock.GetUtcNow();
            }
            else
            {
                log.Warning("Friends' presence not read: the web API refused or could not be reached");
            }
            done?.Invoke();
        });
    }

    /// <summary>Where the friend is, or null while offline (or hidden, or not an accepted friend).</summary>
    public Place? Of(string friendUid) =>
        friends.TryGetValue(friendUid, out PRESENCEDATA.PLACE? place) ? new Place(place.SERVER, place.NAME) : null;

    /// <summary>Makes an invite code for the server the player is on; <paramref name="done"/> gets it, or null after a failure (logged).</summary>
    public void MakeInvite(Place server, Action<Invite?> done)
    {
        string user = UserId;
        if (!server.InRound || string.IsNullOrEmpty(user) || string.IsNullOrEmpty(api.APIURI))
        {
            done(null);
            return;
        }
        var table = new Dictionary<string, object?> { ["muid"] = user, ["server"] = server.Server, ["name"] = server.Name };
        api.Request(APIManager.API_InviteMake, table, reply =>
        {
            if (ApiJson.TryRead<INVITECODEDATA>(reply) is { STATUS: true, RESDATA: { } data } && InviteCode.Normalize(data.CODE) is not null)
            {
                log.Info("Invite code made for " + server.Name + ", valid for " + data.MINUTES + " minutes");
                done(new Invite(data.CODE, clock.GetUtcNow().AddMinutes(data.MINUTES)));
                return;
            }
            log.Error("Invite code not made: the web API refused or could not be reached");
            done(null);
        });
    }

    /// <summary>Looks an invite code up; <paramref name="done"/> gets the outcome and, when found, the server it leads to.</summary>
    public void JoinInvite(string typed, Action<JoinOutcome, Place?> done)
    {
        if (InviteCode.Normalize(typed) is not { } code)
        {
            done(JoinOutcome.BadCode, null);
            return;
        }
        if (string.IsNullOrEmpty(api.APIURI))
        {
            done(JoinOutcome.Failed, null);
            return;
        }
        api.Request(APIManager.API_InviteJoin, new Dictionary<string, object?> { ["code"] = code }, reply =>
        {
            INVITEJOINDATA? data = ApiJson.TryRead<INVITEJOINDATA>(reply);
            if (data is null)
            {
                log.Error("Invite code not looked up: the web API refused or could not be reached");
                done(JoinOutcome.Failed, null);
            }
            else if (data.STATUS && data.RESDATA is { } found && ServerAddress.IsValid(found.SERVER))
            {
                log.Info("Invite code leads to " + found.NAME + " (" + found.SERVER + ")");
                done(JoinOutcome.Found, new Place(found.SERVER, found.NAME));
            }
            else
            {
                done(data.CODE == INVITEJOINDATA.CodeExpired ? JoinOutcome.ExpiredCode : JoinOutcome.UnknownCode, null);
            }
        });
    }
}
