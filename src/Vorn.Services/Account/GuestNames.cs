using Vorn.Data.Common;

namespace Vorn.Services.Account;

/// <summary>
/// The name a user plays under before choosing one: "Player" and the id, as narrow as the nickname
/// field allows (<see cref="NicknameWidth.MaxUnits"/> units), since the field and the game server
/// both refuse a wider name. The id itself stays whole; only the name is shortened.
/// </summary>
public static class GuestNames
{
    public const string Prefix = "Player";

    /// <summary>Every id made on the device starts with these digits; six random ones follow.</summary>
    public const string GuestIdPrefix = "900";

    /// <summary>
    /// "Player" and the id (an id longer than 15 characters cut to its first 9): a guest id without
    /// the digits every guest id shares ("Player123456"), any other id by its last characters when
    /// the whole would be too wide.
    /// </summary>
    public static string For(string userid)
    {
        string id = AccountManager.ShortId(userid ?? "");
        if (id.Length == GuestIdPrefix.Length + 6 && id.StartsWith(GuestIdPrefix, StringComparison.Ordinal) && id.All(char.IsAsciiDigit))
        {
            id = id[GuestIdPrefix.Length..];
        }
        while (id.Length > 0 && NicknameWidth.Units(Prefix + id) > NicknameWidth.MaxUnits)
        {
            id = id[(char.IsHighSurrogate(id[0]) && id.Length > 1 ? 2 : 1)..];
        }
        return Prefix + id;
    }

    /// <summary>The name earlier versions made, "Player" and the whole id, when it is too wide for the field.</summary>
    public static bool IsTooWideDefault(string? nickname, string userid) =>
        nickname is not null
        && nickname == Prefix + AccountManager.ShortId(userid ?? "")
        && NicknameWidth.Units(nickname) > NicknameWidth.MaxUnits;
}
