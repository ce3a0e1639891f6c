using System.Globalization;
using Vorn.Services;
using Vorn.Services.Account;
using Vorn.Services.User;

namespace Vorn.Game.Frontend.Screens.Account;

/// <summary>
/// The profile popup without drawing: the user's id, nickname, best kills and overall rank, the
/// nickname change with its blocked words, and logging out.
/// </summary>
public sealed class ProfileScreen(OnlineServices services)
{
    /// <summary>Ranks from here on read "10000+".</summary>
    public const int RankShownUpTo = 10001;

    private LoginInfo Record => services.UserData.Current;

    /// <summary>The id as shown: an id longer than 15 characters is cut to its first 9.</summary>
    public string ShownId => AccountManager.ShortId(Record.userid);

    public string Nickname => Record.lastNickName;

    public int BestKill => Record.BestKill;

    public string PictureUrl => Record.headimageurl;

    /// <summary>The overall rank as stored when it is a number from 1 to 10000, else "10000+" (0 is the record's unset value).</summary>
    public string RankText => RankOf(Record.TotalServerRank);

    public static string RankOf(string? stored) =>
        int.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out int rank) && rank >= 1 && rank < RankShownUpTo
            ? stored!
            : "10000+";

    /// <summary>Stores a new nickname; false when it holds a blocked word and the old one stays.</summary>
    public bool ChangeNickname(string value)
    {
        string wanted = value.Trim();
        if (wanted == Record.lastNickName)
        {
            return true;
        }
        services.Account.ChangeNickName(wanted);
        return Record.lastNickName == wanted;
    }

    /// <summary>Logging out leaves a fresh default record; the next start is a new guest.</summary>
    public void Logout() => services.Account.Logout();
}
