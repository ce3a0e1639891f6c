/*
 * Drives game clients through an account move: one asks the server for a code, another imports it,
 * and the test checks ids, records and notices on both sides. Requests are answered while a client
 * is pumped, so each step is followed by PumpUntil with the condition that marks its end. Outcomes
 * from several clients go into one list, whose length tells when an import has finished and whose
 * order is checked at the end. The server's clock is a fake one, which lets expiry be tested
 * without waiting.
 */
using Vorn.Services.Account;
using Vorn.WebApi.Tests.Support;

namespace Vorn.WebApi.Tests;

/// <summary>Moving an account to another machine with a move code, against the real server.</summary>
public sealed class AccountTransferTests
{
    [Theory]
    [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
    public async Task A_player_moves_with_a_single_use_code_keeps_everything_and_the_old_machine_starts_over(string kind)
    {
        await using TestStore test = await TestStore.CreateAsync(kind);
        await using ServerFixture server = await ServerFixture.StartAsync(test.Store);
        // Each client logs in as a guest of its own, with its own id.
        using var home = new GameClient(server.BaseUrl);
        using var laptop = new GameClient(server.BaseUrl);
        using var stranger = new GameClient(server.BaseUrl);
        home.LogIn();
        laptop.LogIn();
        stranger.LogIn();
        string homeId = home.Id;

        // Earned just before the move; the export has to upload it before it makes the code.
        home.Record.Gold = 50;
        home.Record.PlayCount = 3;
        home.Record.BestKill = 12;
        home.Services.UserData.SaveLoginData();
        AccountTransfer.MoveCode? code = null;
        // The callback fills the variable during the pumping below; until then it stays null.
        home.Services.Transfer.RequestCode(made => code = made);
        home.PumpUntil(() => code is not null);

        var outcomes = new List<AccountTransfer.Outcome>();
        laptop.Services.Transfer.Import("not a code", outcomes.Add);
        laptop.Services.Transfer.Import("AAAA-BBBB-CCCC", outcomes.Add);
        laptop.PumpUntil(() => outcomes.Count == 2);
        // Sent in lower case to show that the import accepts a code however it is typed.
        laptop.Services.Transfer.Import(code!.Code.ToLowerInvariant(), outcomes.Add);
        // The outcome alone is not enough to wait for: the laptop must also be logged in again
        // before its id and record are compared.
        laptop.PumpUntil(() => outcomes.Count == 3 && laptop.Services.Account.isLoginStatus == 0);
        stranger.Services.Transfer.Import(code.Code, outcomes.Add);
        stranger.PumpUntil(() => outcomes.Count == 4);
        // The laptop asking again (as after a lost answer) gets the account again.
        laptop.Services.Transfer.Import(code.Code, outcomes.Add);
        laptop.PumpUntil(() => outcomes.Count == 5 && laptop.Services.Account.isLoginStatus == 0);

        Assert.Equal([AccountTransfer.Outcome.BadCode, AccountTransfer.Outcome.UnknownCode, AccountTransfer.Outcome.Imported,
            AccountTransfer.Outcome.UsedCode, AccountTransfer.Outcome.Imported], outcomes);
        Assert.Equal((homeId, 50L, 3, 12), (laptop.Id, laptop.Record.Gold, laptop.Record.PlayCount, laptop.Record.BestKill));
        // The id moves but the key does not: each machine keeps its own, which is how the server
        // can tell the old one from the new.
        Assert.NotEqual(home.Services.Key.HeaderValue, laptop.Services.Key.HeaderValue);

        // The old machine's next write is refused as moved away: it says so and starts a new guest.
        home.Record.Gold = 999;
        // Saving starts the upload that gets refused. The wait needs both a new id and a finished
        // login, since either alone could be seen halfway through.
        home.Services.UserData.SaveLoginData();
        home.PumpUntil(() => home.Id != homeId && home.Services.Account.isLoginStatus == 0);
        Assert.Contains(home.Services.Notices.Drain(), n => n.StartsWith("This player was moved to another computer", StringComparison.Ordinal));
        Assert.Equal(0, home.Record.Gold);
        // The server still holds the 50 from before the move, so the old machine's 999 was not
        // written.
        Assert.Contains("\"count\":50", (await test.Store.FindUserAsync(homeId, server.Clock.Now))!.UserData);

        // The new machine's changes go up on their own: a round played there.
        laptop.Record.Gold = 500;
        laptop.Record.PlayCount = 4;
        laptop.Services.UserData.SaveLoginData();
        // Waits until no upload is pending; reading the store earlier could still find 50.
        laptop.PumpUntil(() => !laptop.Services.Sync.IsPending);
        Assert.Contains("\"count\":500", (await test.Store.FindUserAsync(homeId, server.Clock.Now))!.UserData);
    }

    [Fact]
    public async Task A_move_code_expires_after_its_minutes()
    {
        await using TestStore test = await TestStore.CreateAsync(TestStore.Sqlite);
        await using ServerFixture server = await ServerFixture.StartAsync(test.Store);
        using var home = new GameClient(server.BaseUrl);
        using var laptop = new GameClient(server.BaseUrl);
        home.LogIn();
        laptop.LogIn();
        AccountTransfer.MoveCode? code = null;
        home.Services.Transfer.RequestCode(made => code = made);
        home.PumpUntil(() => code is not null);

        // One second beyond the configured lifetime, so the result does not hang on how the exact
        // limit is treated.
        server.Clock.Advance(TimeSpan.FromMinutes(server.Settings.MoveCodeMinutes) + TimeSpan.FromSeconds(1));
        var outcomes = new List<AccountTransfer.Outcome>();
        laptop.Services.Transfer.Import(code!.Code, outcomes.Add);
        laptop.PumpUntil(() => outcomes.Count == 1);

        Assert.Equal([AccountTransfer.Outcome.ExpiredCode], outcomes);
        // The failed import did not give the laptop the other player's id.
        Assert.NotEqual(home.Id, laptop.Id);
    }
}
