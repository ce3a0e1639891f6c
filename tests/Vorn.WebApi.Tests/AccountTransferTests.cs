/*
 * Plays two machines as two game clients against one server and moves an account between them by
 * its transfer code. Home logs in, earns progress and saves it; the laptop logs in under an id of
 * its own, tries two spoiled codes and then the real one. Import reports through a callback, so
 * the test pumps the client until the expected number of outcomes has arrived.
 */
using Vorn.Services.Account;
using Vorn.WebApi.Tests.Support;

namespace Vorn.WebApi.Tests;

/// <summary>Carrying an account to another machine with its code, against the real server.</summary>
public sealed class AccountTransferTests
{
    [Fact]
    public async Task A_player_carries_the_account_to_another_machine_with_its_code()
    {
        await using TestStore test = await TestStore.CreateAsync(TestStore.Sqlite);
        await using ServerFixture server = await ServerFixture.StartAsync(test.Store);
        using var home = new GameClient(server.BaseUrl);
        using var laptop = new GameClient(server.BaseUrl);
        home.Services.Account.StartLogin();
        home.PumpUntil(() => home.Services.Account.isLoginStatus == 0);
        home.Record.Gold = 420;
        home.Record.PlayCount = 7;
        home.Services.Account.SaveNewUser();
        home.PumpUntil(() => true);
        laptop.Services.Account.StartLogin();
        laptop.PumpUntil(() => laptop.Services.Account.isLoginStatus == 0);
        string code = home.Services.Transfer.ExportCode()!;

        var outcomes = new List<AccountTransfer.Outcome>();
        // Home's code with the laptop's id swapped in does not hold together and yields BadCode.
        laptop.Services.Transfer.Import(code.Replace(home.Id, laptop.Id), outcomes.Add);
        // This code is well formed but pairs home's id with the laptop's key, so it yields Failed
        // instead.
        laptop.Services.Transfer.Import(home.Id + ":" + TransferCode.Encode(home.Id, laptop.Services.Key.Bytes)!.Split(':')[1], outcomes.Add);
        laptop.PumpUntil(() => outcomes.Count == 2);
        Assert.Equal([AccountTransfer.Outcome.BadCode, AccountTransfer.Outcome.Failed], outcomes);
        Assert.NotEqual(home.Id, laptop.Id);

        laptop.Services.Transfer.Import(code, outcomes.Add);
        // Waits for the login state as well as the outcome, because the checks below read the
        // record of the account taken over.
        laptop.PumpUntil(() => outcomes.Count == 3 && laptop.Services.Account.isLoginStatus == 0);

        Assert.Equal(AccountTransfer.Outcome.Imported, outcomes[2]);
        Assert.Equal((home.Id, 420L, 7), (laptop.Id, laptop.Record.Gold, laptop.Record.PlayCount));
        Assert.Equal(home.Services.Key.HeaderValue, laptop.Services.Key.HeaderValue);
        // The laptop now writes for the account; the server takes it.
        laptop.Record.Gold = 500;
        laptop.Services.Account.SaveNewUser();
        laptop.PumpUntil(() => true);
        Assert.Contains("\"count\":500", (await test.Store.FindUserAsync(home.Id, server.Clock.Now))!.UserData);
    }
}
