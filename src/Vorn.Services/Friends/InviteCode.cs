using Vorn.Services.Account;

namespace Vorn.Services.Friends;

/// <summary>
/// The code a player hands to friends to bring them to the same game server: eight letters and
/// digits in two groups of four, from the move code's alphabet without look-alikes. The web API
/// makes it, keeps only its hash, and answers it for a limited time, to any number of friends.
/// </summary>
public static class InviteCode
{
    public const int Length = 8;

    public static string Make() => TransferCode.Make(Length);

    /// <summary>The code's letters as typed or pasted; null when it is not a whole invite code.</summary>
    public static string? Normalize(string? typed) => TransferCode.Normalize(typed, Length);

    public static string Hash(string normalized) => TransferCode.Hash(normalized);
}
