using Vorn.Data;
using Vorn.Services.Api;
using Vorn.Services.Api.Records;
using Vorn.Services.User;

namespace Vorn.Services.Account;

/// <summary>
/// Carries an account to another machine. The old machine first uploads its record and waits for the
/// web API to confirm it, then asks for a move code (<see cref="RequestCode"/>); the new machine claims
/// the code with its own installation key (<see cref="Import"/>) and takes the stored record whole.
/// From then on only the new machine's key writes for the account; the old machine is told at its next
/// exchange and starts as a new guest.
/// </summary>
public sealed class AccountTransfer
{
    public enum Outcome
    {
        /// <summary>The account is now this machine's.</summary>
        Imported,
        /// <summary>The text is not a whole, correctly typed code.</summary>
        BadCode,
        /// <summary>The web API knows no such code.</summary>
        UnknownCode,
        /// <summary>The code was taken already.</summary>
        UsedCode,
        /// <summary>The code's minutes are over.</summary>
        ExpiredCode,
        /// <summary>The web API could not be reached or refused the request; nothing changed.</summary>
        Failed,
    }

    /// <summary>A move code and the moment it stops working.</summary>
    public sealed record MoveCode(string Code, DateTimeOffset Expires);

    private readonly UserData userData;
    private readonly APIManager api;
    private readonly RecordSync sync;
    private readonly AccountManager account;
    private readonly TimeProvider clock;
    private readonly IDataLog log;

    public AccountTransfer(UserData userData, APIManager api, RecordSync sync, AccountManager account, TimeProvider clock, IDataLog log)
    {
        this.userData = userData;
        this.api = api;
        this.sync = sync;
        this.account = account;
        this.clock = clock;
        this.log = log;
    }

    /// <summary>
    /// Uploads the record, waits for the web API to hold it, then asks for a move code; <paramref name="done"/>
    /// gets the code, or null when the web API could not be reached or refused (logged). Runs on the main loop.
    /// </summary>
    public void RequestCode(Action<MoveCode?> done)
    {
        string userId = userData.Current.userid;
        if (string.IsNullOrEmpty(userId))
        {
            done(null);
            return;
        }
        sync.Flush(stored =>
        {
            if (!stored)
            {
                log.Error("Account move for user " + userId + " not started: the record did not reach the web API");
                done(null);
                return;
            }
            api.Request(APIManager.API_AccountMoveCode, new Dictionary<string, object?> { ["muid"] = userId }, reply =>
            {
                if (ApiJson.TryRead<MOVECODEDATA>(reply) is { STATUS: true, RESDATA: { } data } && TransferCode.Normalize(data.CODE) is not null)
                {
                    log.Info("Account move code made for user " + userId + ", valid for " + data.MINUTES + " minutes");
                    done(new MoveCode(data.CODE, clock.GetUtcNow().AddMinutes(data.MINUTES)));
                    return;
                }
                log.Error("Account move code for user " + userId + " not made: the web API refused or could not be reached");
                done(null);
            });
        });
    }

    /// <summary>
    /// Takes over the account of a move code: this machine's current player is replaced by the moved
    /// record. <paramref name="done"/> runs on the main loop.
    /// </summary>
    public void Import(string typed, Action<Outcome> done)
    {
        if (TransferCode.Normalize(typed) is not { } code)
        {
            done(Outcome.BadCode);
            return;
        }
        api.Request(APIManager.API_AccountMoveClaim, new Dictionary<string, object?> { ["code"] = code }, reply => done(Adopt(reply)));
    }

    private Outcome Adopt(string? reply)
    {
        MOVECLAIMDATA? claim = ApiJson.TryRead<MOVECLAIMDATA>(reply);
        if (claim is null)
        {
            log.Error("Account import failed: the web API refused the request or could not be reached");
            return Outcome.Failed;
        }
        if (!claim.STATUS)
        {
            log.Info("Account import refused: the code is " + claim.CODE);
            return claim.CODE switch
            {
                MOVECLAIMDATA.CodeUsed => Outcome.UsedCode,
                MOVECLAIMDATA.CodeExpired => Outcome.ExpiredCode,
                _ => Outcome.UnknownCode,
            };
        }
        RESDATA_ITEM? stored = claim.RESDATA?.MYINFO;
        LoginInfo? record = stored is { muid.Length: > 0 } ? LoginInfoJson.TryRead(stored.userdata) : null;
        if (record is null)
        {
            log.Error("Account import failed: the web API's reply holds no readable record");
            return Outcome.Failed;
        }
        record.userid = stored!.muid;
        userData.ReplaceLoginInfo(record);
        sync.NoteServerRevision(record.userid, record.Revision);
        userData.SaveLoginData();
        log.Info("Account of user " + record.userid + " moved to this installation");
        account.StartLogin();
        return Outcome.Imported;
    }
}
