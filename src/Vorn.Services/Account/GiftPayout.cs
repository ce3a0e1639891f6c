using Vorn.Services.Api.Records;
using Vorn.Services.User;

namespace Vorn.Services.Account;

/// <summary>
/// Pays out the gifts a "UserRank" reply brought and shows what arrived. The web API hands gifts out
/// again for a while (the reply that carried them may have been lost), so each gift number pays once:
/// the record keeps the numbers of the last gifts paid.
/// </summary>
public sealed class GiftPayout
{
    private readonly UserData userData;
    private readonly IServicesPresenter presenter;

    public GiftPayout(UserData userData, IServicesPresenter presenter)
    {
        this.userData = userData;
        this.presenter = presenter;
    }

    /// <summary>How many paid gift numbers the record keeps: far more than arrive within the web API's replay time.</summary>
    public const int KeptMarks = 50;

    public const string MarkPrefix = "gift:";

    public void OnGiftData(IEnumerable<RANKLISTDATA.GIFT> gift)
    {
        long gold = 0;
        long gems = 0;
        LoginInfo record = userData.Current;
        foreach (RANKLISTDATA.GIFT entry in gift)
        {
            if (entry.seq.Length > 0)
            {
                string mark = MarkPrefix + entry.seq;
                if (record.HasPaidMark(mark))
                {
                    continue;
                }
                record.AddPaidMark(mark);
            }
            if (entry.name == "gold")
            {
                gold += entry.count;
            }
            else if (entry.name == "gem")
            {
                gems += entry.count;
            }
        }
        PruneMarks(record);
        if (RewardPayout.Credit(gold, gems, userData, presenter) is { } message)
        {
            presenter.OpenCouponResult(message, new Reward(gold, gems));
        }
        else
        {
            userData.SaveLoginData();
        }
    }

    /// <summary>Drops the oldest gift marks beyond <see cref="KeptMarks"/>; they were added in the order paid.</summary>
    private static void PruneMarks(LoginInfo record)
    {
        List<ItemKV> items = record.item ?? [];
        int excess = items.Count(IsGiftMark) - KeptMarks;
        for (int i = 0; i < items.Count && excess > 0;)
        {
            if (IsGiftMark(items[i]))
            {
                items.RemoveAt(i);
                excess--;
            }
            else
            {
                i++;
            }
        }
    }

    private static bool IsGiftMark(ItemKV entry) => entry.type == LoginInfo.PaidMarkType && entry.id.StartsWith(MarkPrefix, StringComparison.Ordinal);
}
