using System.Globalization;
using Vorn.Data.Common;
using Vorn.Services.User;

namespace Vorn.Services.Account;

/// <summary>
/// A guest's id: "900" and six digits, drawn on the device. The web API binds an id to the first
/// installation that writes it, so a draw that someone else made first (two players drawing alike,
/// or ids bound on purpose by a squatter) leaves the player refused for good. When the web API says
/// the id belongs to another installation, a guest draws a new id of the same form and keeps its
/// record under it: what the device holds is the player's own.
/// </summary>
public static class GuestId
{
    /// <summary>New ids a session draws at most, so a web API that refuses everything is not asked forever.</summary>
    public const int MaxRedrawsPerSession = 3;

    public static string Draw(RandomSource random)
    {
        ArgumentNullException.ThrowIfNull(random);
        return GuestNames.GuestIdPrefix + random.GetRandomInt(100000, 1000000).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Gives a guest's record a new id (and the names and social id made from the old one follow it);
    /// false for an account of a social platform, whose id is not ours to change.
    /// </summary>
    public static bool TryRedraw(LoginInfo record, RandomSource random)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (record.platform != PemmickPlatformType.PemmickVisitor || string.IsNullOrEmpty(record.userid))
        {
            return false;
        }
        string old = record.userid;
        string fresh;
        do
        {
            fresh = Draw(random);
        }
        while (fresh == old);
        record.userid = fresh;
        if (record.username == AccountManager.GuestName(old))
        {
            record.username = AccountManager.GuestName(fresh);
        }
        if (record.lastNickName == AccountManager.GuestName(old))
        {
            record.lastNickName = AccountManager.GuestName(fresh);
        }
        if (record.usersnsid == old)
        {
            record.usersnsid = fresh;
        }
        return true;
    }
}
