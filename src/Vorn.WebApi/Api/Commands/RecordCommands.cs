/*
 * Stores purchase and action reports, each with the request's raw JSON beside the fields picked
 * out of it. Both handlers read their keys first, then check the writer where there is a user id,
 * and only then call the store, so a request refused on the way records nothing. Both answer with
 * the shared reply in UserCommands.
 */
using Vorn.WebApi.Storage;

namespace Vorn.WebApi.Api.Commands;

/// <summary>"CashProductBuy/payment2" and "UserAction": records kept as the client sent them.</summary>
public sealed class RecordCommands
{
    private const int MaxShortText = 128;

    private readonly ApiContext context;

    public RecordCommands(ApiContext context)
    {
        this.context = context;
    }

    public void Register(IDictionary<string, ApiHandler> commands)
    {
        commands["CashProductBuy/payment2"] = Purchase;
        commands["UserAction"] = UserAction;
    }

    private async Task<object> Purchase(ApiRequest request, CancellationToken ct)
    {
        // Before anyone has logged in the client sends no user id; the record is kept all the same.
        string user = request.Text("user_uid", ApiRequest.MaxIdLength);
        // An empty user_uid becomes null, which the check below reads as "no id to verify". Price
        // stays text as sent; nothing here parses it.
        var record = new PurchaseRecord(
            UserUid: user.Length == 0 ? null : user,
            BuyType: request.Text("buytype", MaxShortText),
            ProductId: request.Text("market_productid", MaxShortText),
            Price: request.Text("price", MaxShortText),
            Currency: request.Text("currency", MaxShortText),
            Record: request.RawJson);
        if (record.UserUid is not null)
        {
            await context.RequireWriterAsync(record.UserUid, request.KeyHash, request.Caller, ct);
        }
        // UserSet2 counts recorded purchases when it checks how far gold and gems may rise, so an
        // upload that overtakes its purchase record can be refused.
        await context.Store.RecordPurchaseAsync(record, context.Now, ct);
        return UserCommands.Done;
    }

    private async Task<object> UserAction(ApiRequest request, CancellationToken ct)
    {
        var record = new ActionRecord(
            Muid: request.Id("muid"),
            ActionType: request.Text("actiontype", MaxShortText),
            ActionName: request.Text("actionname", MaxShortText),
            ActionValue: request.Text("actionvalue", ApiRequest.MaxTextLength),
            Record: request.RawJson);
        // An action has no anonymous form, so this check runs for each one.
        await context.RequireWriterAsync(record.Muid, request.KeyHash, request.Caller, ct);
        await context.Store.RecordActionAsync(record, context.Now, ct);
        return UserCommands.Done;
    }
}
