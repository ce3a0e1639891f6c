using Vorn.Game.Frontend.Screens.Account;
using Vorn.Services;
using Vorn.Services.Api.Records;

namespace Vorn.Game.Frontend.Screens.Rankings;

/// <summary>
/// The leaderboard without drawing: today's best players of everyone the web API knows, from its
/// last rank reply, and the player's own overall place and best score from the same reply.
/// </summary>
public sealed class LeaderboardScreen(OnlineServices services)
{
    public IReadOnlyList<RESDATA_ITEM> Rows => services.Rankings.TopPlayers;

    /// <summary>Without a web API there is no list to show.</summary>
    public bool Online => services.Settings.IsOnline;

    public bool IsOwnRow(RESDATA_ITEM row) => row.muid.Length > 0 && row.muid == services.UserData.Current.userid;

    /// <summary>The player's overall place as the profile shows it: a number up to 10000, else "10000+".</summary>
    public string OwnRank => ProfileScreen.RankOf(services.UserData.Current.TotalServerRank);

    public int OwnBest => services.UserData.Current.BestKill;

    public static string Name(RESDATA_ITEM row) => row.nickname.Length > 0 ? row.nickname : row.muid;
}
