using Vorn.Services.Account;
using Vorn.Services.Api.Records;

namespace Vorn.Services.Rankings;

/// <summary>The list the main menu's ranking window shows, kept until the next update, and the web API's top players.</summary>
public sealed class RankingList
{
    private readonly IServicesPresenter presenter;

    public RankingList(IServicesPresenter presenter)
    {
        this.presenter = presenter;
    }

    public List<FRIENDSCOREDATA.FRIEND_ITEM>? lastData { get; private set; }

    /// <summary>Today's best players of everyone the web API knows, best first, from its last "UserRank" reply; empty before one.</summary>
    public IReadOnlyList<RESDATA_ITEM> TopPlayers { get; private set; } = [];

    public void UpdateTopPlayers(IReadOnlyList<RESDATA_ITEM> top) => TopPlayers = [.. top];

    public void UpdateRankingInfo(List<FRIENDSCOREDATA.FRIEND_ITEM> list)
    {
        lastData = list;
        presenter.ShowRanking(list);
    }

    /// <summary>Updates the user's own row (when listed), re-sorts and shows the list again.</summary>
    public void UpdateMyScore(string uid, string? nickname, string bestScore)
    {
        if (lastData is null)
        {
            return;
        }
        FRIENDSCOREDATA.FRIEND_ITEM? me = lastData.FirstOrDefault(r => r.muid == uid);
        if (me is not null)
        {
            if (nickname is not null)
            {
                me.nickname = nickname;
            }
            me.bestscore = bestScore;
        }
        RankingOrder.Sort(lastData);
        presenter.ShowRanking(lastData);
    }
}
