using Vorn.Data;
using Vorn.Services.Api;
using Vorn.Services.Api.Records;
using Vorn.Services.User;

namespace Vorn.Services.Account;

/// <summary>
/// Carries an account between machines. The web API lets only the installation whose key a user id
/// is bound to change that user, so a player who moves to another machine takes the key along:
/// <see cref="ExportCode"/> gives a text code (user id and key) to copy, and <see cref="Import"/> on
/// the other machine fetches that account's stored record with the key and, once the server has
/// confirmed both, replaces this machine's player with it and keeps the key.
/// </summary>
public sealed class AccountTransfer
{
    public enum Outcome
    {
        /// <summary>The account and its key are now this machine's.</summary>
        Imported,
        /// <summary>The text is not a whole, correctly typed code.</summary>
        BadCode,
        /// <summary>The server holds no record for the code's user id under that key.</summary>
        UnknownAccount,
        /// <summary>The server refused the key, or could not be reached; nothing changed.</summary>
        Failed,
    }

    private readonly InstallationKey key;
    private readonly UserData userData;
    private readonly APIManager api;
    private readonly AccountManager account;
    private readonly IDataLog log;

    public AccountTransfer(InstallationKey key, UserData userData, APIManager api, AccountManager account, IDataLog log)
    {
        this.key = key;
        this.userData = userData;
        this.api = api;
        this.account = account;
        this.log = log;
    }

    /// <summary>The code of the current player and this installation's key; null before the player has an id.</summary>
    public string? ExportCode() => TransferCode.Encode(userData.Current.userid, key.Bytes);

    /// <summary>
    /// Takes over the account of a code. This machine's current player is replaced (its record stays on
    /// the server under the old key, which is dropped). <paramref name="done"/> runs on the main loop.
    /// </summary>
    public void Import(string code, Action<Outcome> done)
    {
        if (!TransferCode.TryDecode(code, out string userId, out byte[] newKey))
        {
            done(Outcome.BadCode);
            return;
        }
        var table = new Dictionary<string, object?> { ["muid"] = userId, ["platform"] = "G" };
        api.Request(APIManager.API_UserRank, table, reply => done(Adopt(userId, newKey, reply)), Convert.ToBase64String(newKey));
    }

    private Outcome Adopt(string userId, byte[] newKey, string? reply)
    {
        if (reply is null)
        {
            log.Error("Account import for user " + userId + " failed: the web API refused the key or could not be reached");
            return Outcome.Failed;
        }
        RESDATA_ITEM? stored = ApiJson.TryRead<RANKLISTDATA>(reply) is { STATUS: true } data ? data.RESDATA?.MYINFO : null;
        LoginInfo? record = stored?.muid == userId ? LoginInfoJson.TryRead(stored.userdata) : null;
        if (record is null)
        {
            log.Error("Account import for user " + userId + " failed: the web API holds no record for it under this key");
            return Outcome.UnknownAccount;
        }
        key.Replace(newKey);
        record.userid = userId;
        userData.SetLoginInfo(record);
        userData.SaveLoginData();
        log.Info("Account of user " + userId + " imported with its key");
        account.StartLogin();
        return Outcome.Imported;
    }
}
