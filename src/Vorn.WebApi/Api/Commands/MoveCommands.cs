using Vorn.Services.Account;
using Vorn.Services.Api.Records;
using Vorn.WebApi.Access;
using Vorn.WebApi.Storage;

namespace Vorn.WebApi.Api.Commands;

/// <summary>
/// "AccountMoveCode" and "AccountMoveClaim": carrying an account to another installation. The old
/// installation asks for a code (after uploading its record); the new one claims it with its own key,
/// which from then on is the only one that writes for the account.
/// </summary>
public sealed class MoveCommands
{
    private const int MaxCodeText = 32;

    private readonly ApiContext context;

    public MoveCommands(ApiContext context)
    {
        this.context = context;
    }

    public void Register(IDictionary<string, ApiHandler> commands)
    {
        commands["AccountMoveCode"] = MoveCode;
        commands["AccountMoveClaim"] = MoveClaim;
    }

    private async Task<object> MoveCode(ApiRequest request, CancellationToken ct)
    {
        string muid = request.Id("muid");
        await context.RequireWriterAsync(muid, request.KeyHash, request.Caller, ct);
        if (await context.Store.FindUserAsync(muid, context.Now, ct) is null)
        {
            throw new ApiRejection(StatusCodes.Status404NotFound, "no record is stored for this user id");
        }
        string code = TransferCode.Make();
        int minutes = context.Settings.MoveCodeMinutes;
        await context.Store.AddMoveCodeAsync(muid, TransferCode.Hash(TransferCode.Normalize(code)!), context.Now.AddMinutes(minutes), ct);
        return new MOVECODEDATA { STATUS = true, RESDATA = new MOVECODEDATA.ResData { CODE = code, MINUTES = minutes } };
    }

    private async Task<object> MoveClaim(ApiRequest request, CancellationToken ct)
    {
        string typed = request.Text("code", MaxCodeText);
        if (request.KeyHash is not { } keyHash)
        {
            throw new ApiRejection(StatusCodes.Status401Unauthorized, KeyCheck.MissingKey);
        }
        // Guessing codes costs the guesser its write rate.
        context.Writes.Require("move:" + keyHash);
        if (TransferCode.Normalize(typed) is not { } code)
        {
            return new MOVECLAIMDATA { STATUS = false, CODE = MOVECLAIMDATA.CodeUnknown };
        }
        MoveClaim claim = await context.Store.ClaimMoveAsync(TransferCode.Hash(code), keyHash, context.Now, ct);
        return claim.Status switch
        {
            MoveStatus.Claimed when claim.User is { } user =>
                new MOVECLAIMDATA { STATUS = true, RESDATA = new MOVECLAIMDATA.ResData { MYINFO = ReplyMapping.UserItem(user) } },
            MoveStatus.Used => new MOVECLAIMDATA { STATUS = false, CODE = MOVECLAIMDATA.CodeUsed },
            MoveStatus.Expired => new MOVECLAIMDATA { STATUS = false, CODE = MOVECLAIMDATA.CodeExpired },
            _ => new MOVECLAIMDATA { STATUS = false, CODE = MOVECLAIMDATA.CodeUnknown },
        };
    }
}
