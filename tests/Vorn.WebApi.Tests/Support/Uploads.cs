/*
 * Builds uploads that differ only in what a test passes in, and stores them at the fake clock's
 * current time.
 */
using Vorn.WebApi.Storage;

namespace Vorn.WebApi.Tests.Support;

/// <summary>Small builders for stored users.</summary>
public static class Uploads
{
    /// <summary>A user record in its JSON form holding only a best kill count.</summary>
    public static string RecordWithBestKill(string muid, int bestKill) =>
        "{\"userid\":\"" + muid + "\",\"item\":[{\"id\":\"BestKill\",\"type\":\"BestKill\",\"value\":\"0\",\"valueInt\":0,\"valueFloat\":0,\"count\":" + bestKill + "}]}";

    /// <summary>
    /// Without a userKey the key derives from muid, so "a" gets "sns-a"; bestKill appears only
    /// inside the record JSON.
    /// </summary>
    public static UserUpload User(string muid, int todayScore, int bestKill = 0, string? userKey = null, long nation = 1) =>
        new(muid, userKey ?? "sns-" + muid, "G", nation, "Nick " + muid, todayScore, RecordWithBestKill(muid, bestKill), 2,
            "http://img/" + muid, "unknown", "1.0.0");

    /// <summary>
    /// Nation can't be chosen here and stays 1; advance the clock between calls for different save
    /// times.
    /// </summary>
    public static Task SaveAsync(this IVornStore store, FakeClock clock, string muid, int todayScore, int bestKill = 0, string? userKey = null) =>
        store.SaveUserAsync(User(muid, todayScore, bestKill, userKey), clock.Now);
}
