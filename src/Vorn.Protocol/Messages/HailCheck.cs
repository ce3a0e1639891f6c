namespace Vorn.Protocol.Messages;

/// <summary>Outcome of checking a connect request's hail.</summary>
public enum HailVerdict
{
    Approved,
    WrongKey,
    WrongVersion,

    /// <summary>The hail could not be read (for example it ends after the key).</summary>
    Unreadable,
}

/// <summary>Result of <see cref="HailCheck.Evaluate"/>; <see cref="Error"/> is the read error's message when unreadable.</summary>
public readonly record struct HailCheckResult(HailVerdict Verdict, string? Error);

/// <summary>
/// The approval rule for a hail: the key must equal the access key exactly (checked before the
/// version is read), then the version must be one of the allowed ones.
/// </summary>
public static class HailCheck
{
    public static HailCheckResult Evaluate(BitBuffer hail, string accessKey, IReadOnlyList<int> allowedVersions)
    {
        ArgumentNullException.ThrowIfNull(hail);
        ArgumentNullException.ThrowIfNull(allowedVersions);
        try
        {
            string key = hail.ReadString();
            if (!string.Equals(key, accessKey, StringComparison.Ordinal))
            {
                return new HailCheckResult(HailVerdict.WrongKey, null);
            }

            int version = hail.ReadInt32();
            return allowedVersions.Contains(version)
                ? new HailCheckResult(HailVerdict.Approved, null)
                : new HailCheckResult(HailVerdict.WrongVersion, null);
        }
        catch (MessageFormatException error)
        {
            return new HailCheckResult(HailVerdict.Unreadable, error.Message);
        }
    }
}
