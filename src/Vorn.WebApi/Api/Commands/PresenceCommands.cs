using Vorn.Services.Api.Records;
using Vorn.Services.Friends;
using Vorn.WebApi.Access;
using Vorn.WebApi.Storage;

namespace Vorn.WebApi.Api.Commands;

/// <summary>
/// Playing with friends: "PresenceSet" (the game says where its player is), "FriendPresence" (where
/// the caller's accepted friends are), "InviteMake" and "InviteJoin" (a short code that leads others
/// to the caller's game server for a while).
/// </summary>
public sealed class PresenceCommands
{
    private const int MaxServerName = 64;
    private const int MaxCodeText = 32;

    private readonly ApiContext context;

    public PresenceCommands(ApiContext context)
    {
        this.context = context;
    }

    public void Register(IDictionary<string, ApiHandler> commands)
    {
        commands["PresenceSet"] = SetPresence;
        commands["FriendPresence"] = FriendPresence;
        commands["InviteMake"] = MakeInvite;
        commands["InviteJoin"] = JoinInvite;
    }

    /// <summary>"visible" false forgets the player's place: the player's privacy setting hides it from friends.</summary>
    private async Task<object> SetPresence(ApiRequest request, CancellationToken ct)
    {
        string muid = request.Id("muid");
        PresencePlace place = Place(request, allowMenu: true);
        bool visible = request.Flag("visible");
        await context.RequireWriterAsync(muid, request.KeyHash, request.Caller, ct);
        await context.Store.SetPresenceAsync(muid, visible ? place : null, context.Now, ct);
        return UserCommands.Done;
    }

    /// <summary>Only the caller's own installation reads where its friends are; an id bound to no key yet has no friends to show.</summary>
    private async Task<object> FriendPresence(ApiRequest request, CancellationToken ct)
    {
        string muid = request.Id("muid");
        if (!await context.Keys.MayReadPrivateAsync(muid, request.KeyHash, ct))
        {
            return new PRESENCEDATA { STATUS = true, RESDATA = new PRESENCEDATA.ResData { FRIENDS = [] } };
        }
        DateTimeOffset now = context.Now;
        IReadOnlyList<FriendPresence> rows = await context.Store.GetFriendPresenceAsync(muid, now.AddSeconds(-context.Settings.PresenceSeconds), ct);
        return new PRESENCEDATA
        {
            STATUS = true,
            RESDATA = new PRESENCEDATA.ResData
            {
                FRIENDS = [.. rows.Select(row => new PRESENCEDATA.PLACE
                {
                    MUID = row.FriendUid,
                    SERVER = row.Place.Server,
                    NAME = row.Place.ServerName,
                    AGE = (int)Math.Max(0, (now - row.Seen).TotalSeconds),
                })],
            },
        };
    }

    private async Task<object> MakeInvite(ApiRequest request, CancellationToken ct)
    {
        string muid = request.Id("muid");
        PresencePlace place = Place(request, allowMenu: false);
        await context.RequireWriterAsync(muid, request.KeyHash, request.Caller, ct);
        string code = InviteCode.Make();
        int minutes = context.Settings.InviteCodeMinutes;
        await context.Store.AddInviteAsync(muid, InviteCode.Hash(InviteCode.Normalize(code)!), place, context.Now.AddMinutes(minutes), context.Now, ct);
        return new INVITECODEDATA { STATUS = true, RESDATA = new INVITECODEDATA.ResData { CODE = code, MINUTES = minutes } };
    }

    private async Task<object> JoinInvite(ApiRequest request, CancellationToken ct)
    {
        string typed = request.Text("code", MaxCodeText);
        if (request.KeyHash is not { } keyHash)
        {
            throw new ApiRejection(StatusCodes.Status401Unauthorized, KeyCheck.MissingKey);
        }
        // Guessing codes costs the guesser its write rate.
        context.Writes.Require("invite:" + keyHash);
        if (InviteCode.Normalize(typed) is not { } code)
        {
            return new INVITEJOINDATA { STATUS = false, CODE = INVITEJOINDATA.CodeUnknown };
        }
        InviteLookup found = await context.Store.FindInviteAsync(InviteCode.Hash(code), context.Now, ct);
        return found switch
        {
            { Status: InviteStatus.Found, Place: { } place } =>
                new INVITEJOINDATA { STATUS = true, RESDATA = new INVITEJOINDATA.ResData { SERVER = place.Server, NAME = place.ServerName } },
            { Status: InviteStatus.Expired } => new INVITEJOINDATA { STATUS = false, CODE = INVITEJOINDATA.CodeExpired },
            _ => new INVITEJOINDATA { STATUS = false, CODE = INVITEJOINDATA.CodeUnknown },
        };
    }

    /// <summary>The "server" and "name" keys; an empty server is the menu where <paramref name="allowMenu"/> says so.</summary>
    private static PresencePlace Place(ApiRequest request, bool allowMenu)
    {
        string server = request.Text("server", ServerAddress.MaxLength);
        string name = request.Text("name", MaxServerName);
        if (server.Length == 0 && allowMenu)
        {
            return PresencePlace.Menu;
        }
        if (!ServerAddress.IsValid(server))
        {
            throw ApiRejection.BadRequest("key \"server\" must be a game server as HOST:PORT");
        }
        return new PresencePlace(server, name);
    }
}
