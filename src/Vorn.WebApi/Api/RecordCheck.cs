using Vorn.Services.User;
using Vorn.WebApi.Guard;

namespace Vorn.WebApi.Api;

/// <summary>
/// Whether an uploaded user record could have come from play: no negative currencies or counters,
/// no level past the last, no best or last round above what a round can give, no currency past a
/// 32-bit count, a bounded item list and no unstorable strings. Anything else is refused with 400.
/// </summary>
public static class RecordCheck
{
    /// <summary>Levels run from 1 to 65.</summary>
    public const int MaxLevel = 65;

    public const int MaxItems = 1024;

    private static readonly string[] Counters =
    [
        "selectedSkin", "lastFlag", "PlayCount", "TotalKill", "TotalRepairItem", "TotalChangeItem", "TotalMineDeath",
    ];

    /// <summary>Throws <see cref="ApiRejection"/> naming the first implausible value.</summary>
    public static void Require(string userData, int maxRoundScore)
    {
        LoginInfo record = LoginInfoJson.TryRead(userData) ?? throw Refuse("is not a user record");
        List<ItemKV> items = record.item ?? [];
        if (items.Count > MaxItems)
        {
            throw Refuse("holds more than " + MaxItems + " items");
        }
        foreach (string? text in new[] { record.userid, record.username, record.usersnsid, record.user_sgkey, record.headimageurl, record.lastNickName }
            .Concat(items.SelectMany(i => new[] { i.id, i.type, i.value })))
        {
            if (text is not null && TextCheck.Problem(text) is { } problem)
            {
                throw Refuse(problem);
            }
        }
        Within(items, "gold", int.MaxValue);
        Within(items, "gem", int.MaxValue);
        Within(items, "BestLevel", MaxLevel);
        Within(items, "LastLevel", MaxLevel);
        Within(items, "BestKill", maxRoundScore);
        Within(items, "LastKill", maxRoundScore);
        foreach (string counter in Counters)
        {
            Within(items, counter, int.MaxValue);
        }
    }

    private static void Within(List<ItemKV> items, string id, long max)
    {
        foreach (ItemKV entry in items)
        {
            if (entry.id != id)
            {
                continue;
            }
            if (entry.count < 0)
            {
                throw Refuse("has a negative " + id);
            }
            if (entry.count > max)
            {
                throw Refuse("has " + id + " above " + max);
            }
        }
    }

    private static ApiRejection Refuse(string problem) => ApiRejection.BadRequest("key \"userdata\" " + problem);
}
