namespace Vorn.Protocol.Messages;

/// <summary>
/// The access key that client and server share in the hail. It is a setting: the environment
/// variable <see cref="EnvironmentVariable"/> overrides the default, on both sides alike.
/// The key is compared, never logged.
/// </summary>
public static class AccessKeySetting
{
    public const string Default = "VornArena-2026";
    public const string EnvironmentVariable = "VORN_ACCESS_KEY";

    /// <summary>The key from the environment, or the default when the variable is unset or blank.</summary>
    public static string Resolve() => Resolve(Environment.GetEnvironmentVariable(EnvironmentVariable));

    /// <summary>The key for a given environment value (null when the variable is unset).</summary>
    public static string Resolve(string? environmentValue) =>
        string.IsNullOrWhiteSpace(environmentValue) ? Default : environmentValue;
}
