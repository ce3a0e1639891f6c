/*
 * Rebuilds a date-sorted list of daily winners from one cached string. Parse splits the string at
 * the UserData separator, reads each piece as its own JSON object, swaps out-of-range skin and
 * flag indexes for 0 and has DateOf turn the date text into a date. Damaged pieces cost only their
 * own entry, and nothing is kept between calls.
 */
using System.Globalization;
using System.Text.Json;
using Vorn.Services.Api;
using Vorn.Services.Api.Records;
using Vorn.Services.User;

namespace Vorn.Services.Rankings;

/// <summary>One day of the hall of fame, ready to show.</summary>
public sealed record HallOfFameEntry(DateTime Date, string Nickname, int FlagIndex, int SkinIndex, int TodayScore)
{
    public string DateText => Date.ToString("yyyy.MM.dd", CultureInfo.InvariantCulture);
}

/// <summary>Reads the hall-of-fame cache that the last "UserRank" reply left.</summary>
public static class HallOfFame
{
    public static readonly DateTime FallbackDate = new(2017, 5, 1);

    /// <summary>The cached days, oldest first; a skin or flag index out of range shows the first one.</summary>
    public static List<HallOfFameEntry> Parse(string? userDayRankJson, int skinCount, int flagCount)
    {
        var entries = new List<HallOfFameEntry>();
        if (string.IsNullOrEmpty(userDayRankJson))
        {
            return entries;
        }
        foreach (string piece in userDayRankJson.Split(UserData.UserDayRankSeparator))
        {
            RANKLISTDATA.DAYRANK? day;
            try
            {
                day = JsonSerializer.Deserialize<RANKLISTDATA.DAYRANK>(piece, ApiJson.ReplyOptions);
            }
            catch (JsonException)
            {
                // An empty piece, such as a trailing separator leaves, also lands here, because
                // empty text is not valid JSON.
                continue;
            }
            if (day is null)
            {
                continue;
            }
            // With skinCount 10, skin 9 stays 9, while 10 and -1 both become 0.
            int skin = day.tankskin <= 0 || day.tankskin >= skinCount ? 0 : day.tankskin;
            int flag = day.nation == 0 || day.nation >= flagCount ? 0 : (int)day.nation;
            entries.Add(new HallOfFameEntry(DateOf(day.gamedate), day.nickname, flag, skin, day.todayscore));
        }
        // The sort is stable, so entries sharing a date, including those given FallbackDate, keep
        // their cache order.
        return entries.OrderBy(e => e.Date).ToList();
    }

    private static DateTime DateOf(string gamedate)
    {
        // Only the first eight characters count: "20180315" gives 15 March 2018, while "20180230"
        // falls back. Year and month are checked before DaysInMonth, which throws when either is
        // out of range.
        if (gamedate.Length >= 8
            && int.TryParse(gamedate.AsSpan(0, 4), NumberStyles.None, CultureInfo.InvariantCulture, out int year)
            && int.TryParse(gamedate.AsSpan(4, 2), NumberStyles.None, CultureInfo.InvariantCulture, out int month)
            && int.TryParse(gamedate.AsSpan(6, 2), NumberStyles.None, CultureInfo.InvariantCulture, out int day)
            && year >= 1 && month is >= 1 and <= 12 && day >= 1 && day <= DateTime.DaysInMonth(year, month))
        {
            return new DateTime(year, month, day);
        }
        return FallbackDate;
    }
}
