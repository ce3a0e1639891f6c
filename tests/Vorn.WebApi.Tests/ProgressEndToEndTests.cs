using Vorn.Data;
using Vorn.Services.Account;
using Vorn.Services.Rankings;
using Vorn.WebApi.Storage;
using Vorn.WebApi.Tests.Support;

namespace Vorn.WebApi.Tests;

/// <summary>
/// What a player earns reaches the account and survives a restart and a move: rounds played on the
/// lockstep pair, a gift and a coupon, against the web API program itself as an operator runs it.
/// </summary>
public sealed class ProgressEndToEndTests
{
    [Theory]
    [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
    public async Task Rounds_gifts_and_coupons_reach_the_account_and_survive_a_restart_and_a_move(string kind)
    {
        await using TestStore test = await TestStore.CreateAsync(kind);
        await using WebApiProcess api = await WebApiProcess.ServeAsync(["--db", test.DbOption]);
        using var folder = new TempDir("vorn-progress-");
        GameDataObject tables = BuiltInData.Load();
        string id;
        using (var home = new GameClient(api.Url, folder.Path, tables))
        {
            home.LogIn();
            id = home.Id;
            home.Services.Account.ChangeNickName("Ace");
            using (var rounds = new RoundPlayer(home))
            {
                rounds.Play(30, 4);
            }
            await test.Store.AddGiftAsync(id, "gem", 100, DateTimeOffset.UtcNow);
            await test.Store.SetCouponOpenAsync(true);
            await test.Store.AddCouponAsync(new CouponDefinition("SPRING", 50, 5, null), DateTimeOffset.UtcNow);
            home.Services.Account.GetBaseRankInfomation();
            home.PumpUntil(() => home.Record.Gem == 100);
            home.Services.Coupons.ClickSendCoupon("SPRING");
            home.PumpUntil(() => home.Record.Gem == 105 && !home.Services.Sync.IsPending);
        }

        // The server's copy has it all, without the client having asked for an upload.
        UserRow stored = (await test.Store.FindUserAsync(id, DateTimeOffset.UtcNow))!;
        Assert.Equal((30, 30), (stored.BestScore, stored.TodayScore));
        Assert.Contains("\"count\":84", stored.UserData);

        // A restart on the same folder: the merge keeps everything and the screen shows it.
        using (var again = new GameClient(api.Url, folder.Path, tables))
        {
            again.LogIn();
            Assert.Equal((id, 30, 2, 84L, 105L), (again.Id, again.Record.BestKill, again.Record.PlayCount, again.Record.Gold, again.Record.Gem));
            Assert.Equal("1", again.Record.TotalServerRank);
            HallOfFameEntry today = Assert.Single(HallOfFame.Parse(again.Services.UserData.UserDayRankJson, 100, 300));
            Assert.Equal(("Ace", 30), (today.Nickname, today.TodayScore));
            Assert.Equal("30 Ace", again.Presenter.BestPlayers[^1]);
            Assert.Equal("30", again.Presenter.Rankings[^1].Single(r => r.muid == id).bestscore);

            // Moved to a laptop: everything arrives, and the old installation's key no longer writes.
            using var laptop = new GameClient(api.Url, dataDir: null, tables);
            laptop.LogIn();
            AccountTransfer.MoveCode? code = null;
            again.Services.Transfer.RequestCode(made => code = made);
            again.PumpUntil(() => code is not null);
            var outcome = new List<AccountTransfer.Outcome>();
            laptop.Services.Transfer.Import(code!.Code, outcome.Add);
            laptop.PumpUntil(() => outcome.Count == 1 && laptop.Services.Account.isLoginStatus == 0);
            Assert.Equal((id, 30, 2, 84L, 105L), (laptop.Id, laptop.Record.BestKill, laptop.Record.PlayCount, laptop.Record.Gold, laptop.Record.Gem));

            again.Record.Gold = 5000;
            again.Services.UserData.SaveLoginData();
            again.PumpUntil(() => again.Id != id);
            Assert.Contains("\"count\":84", (await test.Store.FindUserAsync(id, DateTimeOffset.UtcNow))!.UserData);
        }
    }
}
