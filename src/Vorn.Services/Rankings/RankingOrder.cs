using System.Globalization;
using Vorn.Services.Api.Records;

namespace Vorn.Services.Rankings;

/// <summary>Ranking order: best score as a whole number, highest first; text that is not a number counts as 0.</summary>
public static class RankingOrder
{
    public static int ScoreOf(string? bestscore) =>
        int.TryParse(bestscore, NumberStyles.Integer, CultureInfo.InvariantCulture, out int score) ? score : 0;

    public static void Sort(List<FRIENDSCOREDATA.FRIEND_ITEM> list) =>
        list.Sort((a, b) => ScoreOf(b.bestscore).CompareTo(ScoreOf(a.bestscore)));
}
