using Vorn.Services;
using Vorn.Services.Account;

namespace Vorn.Game.Frontend.Screens.Account;

/// <summary>
/// Moving the account to another computer: the move code of this player, made by the web API once the
/// player's progress is stored there, and taking over an account from a code made on another computer.
/// </summary>
public sealed class TransferScreen(OnlineServices services)
{
    /// <summary>Making a code and importing both ask the web API, so they need one.</summary>
    public bool IsOnline => services.Settings.IsOnline;

    /// <summary>The code made last, while it still works; null before one was made or once it expired.</summary>
    public AccountTransfer.MoveCode? Code => code is { } made && made.Expires > services.UserData.Clock.GetUtcNow() ? made : null;

    /// <summary>Whole minutes the shown code still works, at least one while it does.</summary>
    public int MinutesLeft => Code is { } made ? Math.Max(1, (int)Math.Ceiling((made.Expires - services.UserData.Clock.GetUtcNow()).TotalMinutes)) : 0;

    private AccountTransfer.MoveCode? code;

    /// <summary>Uploads the progress, then asks for a code; <paramref name="done"/> tells whether one came.</summary>
    public void MakeCode(Action<bool> done) => services.Transfer.RequestCode(made =>
    {
        code = made;
        done(made is not null);
    });

    /// <summary>Takes over the account of a typed or pasted code.</summary>
    public void Import(string typed, Action<AccountTransfer.Outcome> done) => services.Transfer.Import(typed, done);
}
