using Vorn.Services.Api.Records;
using Vorn.Services.User;

namespace Vorn.Services.Account;

/// <summary>Pays out the gifts a "UserRank" reply brought and shows what arrived.</summary>
public sealed class GiftPayout
{
    private readonly UserData userData;
    private readonly IServicesPresenter presenter;

    public GiftPayout(UserData userData, IServicesPresenter presenter)
    {
        this.userData = userData;
        this.presenter = presenter;
    }

    public void OnGiftData(IEnumerable<RANKLISTDATA.GIFT> gift)
    {
        long gold = 0;
        long gems = 0;
        foreach (RANKLISTDATA.GIFT entry in gift)
        {
            if (entry.name == "gold")
            {
                gold += entry.count;
            }
            else if (entry.name == "gem")
            {
                gems += entry.count;
            }
        }
        if (RewardPayout.Credit(gold, gems, userData, presenter) is { } message)
        {
            presenter.OpenCouponResult(message, new Reward(gold, gems));
        }
    }
}
