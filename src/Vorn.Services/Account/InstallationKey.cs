using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Vorn.Data;
using Vorn.Services.User;

namespace Vorn.Services.Account;

/// <summary>
/// This installation's secret: 32 random bytes made at first start and kept in the settings store.
/// Every web API and coupon request carries it (Base64) in the X-Vorn-Key header; the web API binds
/// a user id to it on the first write, so only this installation (or one the player carried the key
/// to) may change that user's record, read its private data or spend its coupons.
/// </summary>
public sealed class InstallationKey
{
    /// <summary>The web API's reason when a user id is bound to another installation's key (with status 403).</summary>
    public const string OtherInstallationReason = "this user id belongs to another installation";

    public const string HeaderName = "X-Vorn-Key";
    public const string StoreKey = "INSTALLATIONKEY";

    private const int SalvageOverlap = 256;

    private static readonly Regex KeyEntry = new("\"" + StoreKey + "\"\\s{0,64}:\\s{0,64}\"([A-Za-z0-9+/]{43}=)\"", RegexOptions.CultureInvariant);

    public const int Length = 32;

    private readonly SettingsStore store;
    private byte[] key;

    public InstallationKey(SettingsStore store, IDataLog log)
    {
        this.store = store;
        byte[]? stored = TryParse(store.GetString(StoreKey)) ?? Salvage(store.SetAsidePath);
        if (stored is not null && !store.HasKey(StoreKey))
        {
            log.Info("The installation key was recovered from the settings file set aside");
            store.SetString(StoreKey, Convert.ToBase64String(stored));
        }
        if (stored is null)
        {
            if (store.HasKey(StoreKey))
            {
                log.Error("The stored installation key is damaged; a new one is made, and accounts bound to the old one need it imported again");
            }
            stored = RandomNumberGenerator.GetBytes(Length);
            store.SetString(StoreKey, Convert.ToBase64String(stored));
        }
        key = stored;
    }

    /// <summary>The header value: the key in standard Base64.</summary>
    public string HeaderValue => Convert.ToBase64String(key);

    /// <summary>
    /// The key written in a settings file that could not be read as a whole (cut off, damaged elsewhere,
    /// grown past the size a settings file may have), so losing the settings does not also lose the
    /// player's online account; null when it is not there. The file is read piece by piece, so a huge
    /// one costs time, not memory.
    /// </summary>
    private static byte[]? Salvage(string? setAsidePath)
    {
        if (setAsidePath is null || !File.Exists(setAsidePath))
        {
            return null;
        }
        try
        {
            using var reader = new StreamReader(setAsidePath);
            var piece = new char[64 * 1024];
            string carried = "";
            int read;
            while ((read = reader.Read(piece, 0, piece.Length)) > 0)
            {
                // Each look overlaps the last by more than an entry's length, so an entry cut between two pieces is still found.
                string window = carried + new string(piece, 0, read);
                Match found = KeyEntry.Match(window);
                if (found.Success)
                {
                    return TryParse(found.Groups[1].Value);
                }
                carried = window[Math.Max(0, window.Length - SalvageOverlap)..];
            }
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The key in a header or store value: standard Base64 of exactly 32 bytes; null otherwise.</summary>
    public static byte[]? TryParse(string? base64)
    {
        if (string.IsNullOrWhiteSpace(base64) || base64.Length > 64)
        {
            return null;
        }
        Span<byte> buffer = stackalloc byte[48];
        return Convert.TryFromBase64String(base64.Trim(), buffer, out int written) && written == Length ? buffer[..Length].ToArray() : null;
    }
}
