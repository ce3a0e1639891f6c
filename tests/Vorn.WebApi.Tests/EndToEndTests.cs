using Vorn.Services.Account;
using Vorn.Services.Api.Records;
using Vorn.Services.Config;
using Vorn.Services.Friends;
using Vorn.WebApi.Storage;
using Vorn.WebApi.Tests.Support;

namespace Vorn.WebApi.Tests;

/// <summary>Fresh game clients against the real server over loopback, on each database.</summary>
public sealed class EndToEndTests
{
    [Theory]
    [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
    public async Task Guests_log_in_rank_redeem_receive_gifts_and_make_friends(string kind)
    {
        await using TestStore test = await TestStore.CreateAsync(kind);
        await using ServerFixture server = await ServerFixture.StartAsync(test.Store);
        await test.Store.AddCouponAsync(new CouponDefinition("WELCOME", 50, 5, null), server.Clock.Now);
        await test.Store.SetCouponOpenAsync(true);
        using var ann = new GameClient(server.BaseUrl);
        using var bob = new GameClient(server.BaseUrl);

        // First start: the server does not know the guest, so the client uploads its record.
        foreach (GameClient client in new[] { ann, bob })
        {
            client.Services.Account.StartLogin();
            client.PumpUntil(() => client.Services.Account.isLoginStatus == 0);
            Assert.Equal(AccountManager.MergeOutcome.UploadedLocal, client.Services.Account.LastMergeOutcome);
        }
        UserRow? stored = await test.Store.FindUserAsync(ann.Id, server.Clock.Now);
        Assert.Equal(AccountManager.GuestName(ann.Id), stored?.Nickname);

        // A round of 12 kills, uploaded; the next query finds the user first today and overall.
        ann.Services.UserData.SetLastScore(5, 12, "", 3);
        ann.Services.Account.SaveNewUser();
        ann.PumpUntil(() => true);
        ann.Services.Account.GetBaseRankInfomation();
        ann.PumpUntil(() => ann.Presenter.BestPlayers.Count == 1);
        Assert.Equal(AccountManager.MergeOutcome.KeptLocal, ann.Services.Account.LastMergeOutcome);
        Assert.Equal("12 " + AccountManager.GuestName(ann.Id), Assert.Single(ann.Presenter.BestPlayers));
        Assert.Equal(("1", 12), (ann.Record.TotalServerRank, ann.Record.BestKill));
        Assert.Contains("\"muid\":\"" + ann.Id + "\"", ann.Services.UserData.UserDayRankJson);

        // A coupon pays once, also when it is sent again (as after a lost answer).
        ann.Services.Coupons.CheckCouponOpen();
        ann.PumpUntil(() => ann.Presenter.CouponButton is not null);
        Assert.True(ann.Services.Coupons.IS_COUPON_OPEN);
        (long gold, long gems) = (ann.Record.Gold, ann.Record.Gem);
        ann.Services.Coupons.ClickSendCoupon("WELCOME");
        ann.PumpUntil(() => ann.Presenter.CouponResults.Count == 1);
        Assert.Equal((gold + 50, gems + 5), (ann.Record.Gold, ann.Record.Gem));
        ann.Services.Coupons.ClickSendCoupon("WELCOME");
        ann.PumpUntil(() => ann.Presenter.Notices.Contains("[COUPON_ALREADY_USED]"));
        Assert.Equal((gold + 50, gems + 5), (ann.Record.Gold, ann.Record.Gem));

        // A gift arrives with the next rank query, and only with that one.
        await test.Store.AddGiftAsync(ann.Id, "gold", 30, server.Clock.Now);
        for (int query = 1; query <= 2; query++)
        {
            ann.Services.Account.GetBaseRankInfomation();
            ann.PumpUntil(() => ann.Presenter.BestPlayers.Count == 1 + query);
        }
        Assert.Equal(2, ann.Presenter.CouponResults.Count);
        Assert.Equal(gold + 80, ann.Record.Gold);

        // A gift whose reply was lost on its way (handed out, never seen) comes again with the next
        // query while it is recent, and pays once; long after, it is not handed out again.
        await test.Store.AddGiftAsync(ann.Id, "gem", 7, server.Clock.Now);
        Assert.Single(await test.Store.DeliverGiftsAsync(ann.Id, server.Clock.Now));
        for (int query = 1; query <= 2; query++)
        {
            ann.Services.Account.GetBaseRankInfomation();
            ann.PumpUntil(() => ann.Presenter.BestPlayers.Count == 3 + query);
        }
        Assert.Equal((3, gems + 12), (ann.Presenter.CouponResults.Count, ann.Record.Gem));
        server.Clock.Advance(TimeSpan.FromMinutes(server.Settings.ReplayMinutes) + TimeSpan.FromSeconds(1));
        Assert.Empty(await test.Store.DeliverGiftsAsync(ann.Id, server.Clock.Now, replayWindow: TimeSpan.FromMinutes(server.Settings.ReplayMinutes)));

        // Ann finds Bob and asks; Bob sees the request, accepts; Ann removes him again.
        RESDATA_ITEM? found = null;
        ann.Services.FriendSearch.Search(bob.Id, "G", match => found = match);
        ann.PumpUntil(() => found is not null);
        Assert.Equal(bob.Id, found!.muid);
        ann.Services.FriendSearch.OnInviteSend(ann.Id, "G");
        ann.PumpUntil(() => ann.Presenter.Notices.Contains("[FRIEND_REQUEST_SEND]"));
        Assert.Equal(FriendCache.StateWaiting, ann.Services.Friends.Find(bob.Id)?.friend_agree_state);

        Refresh(bob);
        Assert.Equal(FriendCache.StateAsked, bob.Services.Friends.Find(ann.Id)?.friend_agree_state);
        bool? agreed = null;
        bob.Services.Friends.FriendAgree(bob.Id, "G", [ann.Id], ok => agreed = ok);
        bob.PumpUntil(() => agreed is not null);
        Assert.Equal(FriendCache.StateFriend, bob.Services.Friends.Find(ann.Id)?.friend_agree_state);
        Refresh(ann);
        Assert.Equal(FriendCache.StateFriend, ann.Services.Friends.Find(bob.Id)?.friend_agree_state);

        bool? removed = null;
        ann.Services.Friends.FriendDelete(ann.Id, "G", [bob.Id], ok => removed = ok);
        ann.PumpUntil(() => removed is not null);
        Assert.Empty(ann.Services.Friends.lastfrienddata);
        Refresh(bob);
        Assert.Empty(bob.Services.Friends.lastfrienddata);

        foreach (string secret in new[] { OnlineSettings.DefaultCipherKey, OnlineSettings.DefaultCouponSignString, OnlineSettings.DefaultCouponAppKey })
        {
            Assert.DoesNotContain(secret, server.Logs.All);
        }
    }

    /// <summary>
    /// Loads the friend list and returns only after the callback has run, so the caller can read
    /// the client's friends on the next line.
    /// </summary>
    private static void Refresh(GameClient client)
    {
        bool done = false;
        client.Services.Friends.FriendRankList(client.Id, "G", () => done = true);
        client.PumpUntil(() => done);
    }
}
