namespace Vorn.WebApi.Api.Commands;

/// <summary>
/// The "CN" friend commands; the list and every edit answer with the caller's whole friend list,
/// which only the installation the id is bound to may read (friends and invites are private).
/// </summary>
public sealed class FriendCommands
{
    /// <summary>Most ids one friend edit may name.</summary>
    public const int MaxFriendIds = 100;

    private readonly ApiContext context;

    public FriendCommands(ApiContext context)
    {
        this.context = context;
    }

    public void Register(IDictionary<string, ApiHandler> commands)
    {
        commands["CNUserFriendRank"] = FriendList;
        // The lambdas run inside Edit after its checks, so context.Now is the time of the change
        // itself.
        commands["CNFriendSet"] = (request, ct) => Edit(request, (muid, ids) => context.Store.InviteAsync(muid, ids, context.Now, ct), ct);
        commands["CNFriendAgree"] = (request, ct) => Edit(request, (muid, ids) => context.Store.AgreeAsync(muid, ids, ct), ct);
        commands["CNFriendDelete"] = (request, ct) => Edit(request, (muid, ids) => context.Store.RemoveFriendsAsync(muid, ids, ct), ct);
        commands["CNFriendSearch"] = Search;
    }

    private async Task<object> FriendList(ApiRequest request, CancellationToken ct)
    {
        string muid = request.Id("muid");
        request.Text("platform", ApiRequest.MaxIdLength);
        // An id bound to no key yet has made no friend edits: its list is empty for anyone.
        return await context.Keys.MayReadPrivateAsync(muid, request.KeyHash, ct)
            ? ReplyMapping.FriendList(await context.Store.GetFriendsAsync(muid, ct))
            : ReplyMapping.FriendList([]);
    }

    private async Task<object> Edit(ApiRequest request, Func<string, IReadOnlyList<string>, Task> change, CancellationToken ct)
    {
        string muid = request.Id("muid");
        request.Text("platform", ApiRequest.MaxIdLength);
        IReadOnlyList<string> ids = request.Ids("friends", MaxFriendIds);
        await context.RequireWriterAsync(muid, request.KeyHash, request.Caller, ct);
        await change(muid, ids);
        return ReplyMapping.FriendList(await context.Store.GetFriendsAsync(muid, ct));
    }

    private async Task<object> Search(ApiRequest request, CancellationToken ct)
    {
        string friendUid = request.Id("friend_uid");
        request.Text("platform", ApiRequest.MaxIdLength);
        return ReplyMapping.Search(await context.Store.FindUserAsync(friendUid, context.Now, ct));
    }
}
