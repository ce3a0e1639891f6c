using Vorn.Services.Api.Records;
using Vorn.Services.Rankings;

namespace Vorn.Game.Frontend.Screens.Rankings;

/// <summary>
/// The main menu's friend ranking without drawing: a strip of up to six pictures, or the expanded
/// list of every row with its place.
/// </summary>
public sealed class RankingWindow(RankingList rankings, Func<string> ownId)
{
    public const int StripSlots = 6;

    public bool Expanded { get; private set; }

    public IReadOnlyList<FRIENDSCOREDATA.FRIEND_ITEM> Rows => rankings.lastData ?? [];

    /// <summary>The rows the strip shows, one per slot.</summary>
    public IEnumerable<FRIENDSCOREDATA.FRIEND_ITEM> Strip => Rows.Take(StripSlots);

    public void ToggleExpand() => Expanded = !Expanded;

    public void Collapse() => Expanded = false;

    public bool IsOwnRow(FRIENDSCOREDATA.FRIEND_ITEM row) => row.muid.Length > 0 && row.muid == ownId();

    /// <summary>The place shown for a row: 1 to 3 get medals, the rest their number.</summary>
    public static int Place(int index) => index + 1;

    public static int Score(FRIENDSCOREDATA.FRIEND_ITEM row) => RankingOrder.ScoreOf(row.bestscore);
}
