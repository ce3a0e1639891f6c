namespace Vorn.Data.Common;

/// <summary>
/// The game's persistent data folder: "--data-dir DIR" when given, else VORN_DATA_DIR,
/// else the user's data folder (~/.local/share/vorn on Linux).
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "VORN_DATA_DIR";

    public static string Resolve(string? commandLineDir)
    {
        string? dir = commandLineDir;
        if (string.IsNullOrWhiteSpace(dir))
        {
            dir = Environment.GetEnvironmentVariable(EnvironmentVariable);
        }
        if (string.IsNullOrWhiteSpace(dir))
        {
            string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData,
                Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(root))
            {
                root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            }
            dir = Path.Combine(root, "vorn");
        }
        string full = Path.GetFullPath(dir);
        Directory.CreateDirectory(full);
        return full;
    }

    /// <summary>Finds "--data-dir DIR" among command-line arguments, or null.</summary>
    public static string? FromArgs(IReadOnlyList<string> args)
    {
        for (int i = 0; i + 1 < args.Count; i++)
        {
            if (args[i] == "--data-dir")
            {
                return args[i + 1];
            }
        }
        return null;
    }
}
