using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vorn.Data;

namespace Vorn.Services.User;

/// <summary>
/// The client's key-value settings store: string and integer values in one JSON object file,
/// rewritten whole after every change by way of a temporary file, so a failed save keeps the
/// previous file and the values stay in memory for the next save.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    private readonly Dictionary<string, JsonNode?> values = new(StringComparer.Ordinal);
    private readonly IFileWriter writer;
    private readonly IDataLog log;

    /// <summary>Far above what the game stores (a few KiB); a larger file is not one of ours.</summary>
    public const int MaxBytes = 8 * 1024 * 1024;

    private readonly FileNotices notices;
    private readonly TimeProvider clock;

    public SettingsStore(string dataDir, IDataLog log, IFileWriter? writer = null, FileNotices? notices = null, TimeProvider? clock = null)
    {
        Path = System.IO.Path.Combine(dataDir, FileName);
        this.log = log;
        this.writer = writer ?? AtomicFileWriter.Instance;
        this.notices = notices ?? new FileNotices();
        this.clock = clock ?? TimeProvider.System;
        Load();
    }

    public string Path { get; }

    /// <summary>Where the unusable settings file of this start was moved; null when there was none.</summary>
    public string? SetAsidePath { get; private set; }

    public bool HasKey(string key) => values.ContainsKey(key);

    public string? GetString(string key)
    {
        if (!values.TryGetValue(key, out JsonNode? node) || node is null)
        {
            return null;
        }
        return node.GetValueKind() == JsonValueKind.String ? node.GetValue<string>() : node.ToJsonString();
    }

    public string GetString(string key, string fallback) => GetString(key) ?? fallback;

    public int GetInt(string key, int fallback)
    {
        if (!values.TryGetValue(key, out JsonNode? node) || node is null)
        {
            return fallback;
        }
        if (node.GetValueKind() == JsonValueKind.Number && node.AsValue().TryGetValue(out int number))
        {
            return number;
        }
        return node.GetValueKind() == JsonValueKind.String && int.TryParse(node.GetValue<string>(), out int parsed) ? parsed : fallback;
    }

    public void SetString(string key, string value) => Set(key, JsonValue.Create(value));

    public void SetInt(string key, int value) => Set(key, JsonValue.Create(value));

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
        {
            Save();
        }
    }

    /// <summary>Writes the store; false (logged) when the file could not be replaced.</summary>
    public bool Save()
    {
        var root = new JsonObject();
        foreach ((string key, JsonNode? node) in values)
        {
            root[key] = node?.DeepClone();
        }
        try
        {
            writer.WriteAllBytes(Path, Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true })));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error("Settings not saved to " + Path + ": " + ex.Message);
            return false;
        }
    }

    private void Set(string key, JsonNode node)
    {
        values[key] = node;
        Save();
    }

    private void Load()
    {
        byte[]? bytes;
        try
        {
            if (!File.Exists(Path))
            {
                return;
            }
            using var stream = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxBytes)
            {
                SetAside("is larger than " + (MaxBytes / (1024 * 1024)) + " MiB");
                return;
            }
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error("Settings file " + Path + " cannot be read (" + ex.Message + "); starting with default settings");
            return;
        }
        try
        {
            if (JsonNode.Parse(bytes) is JsonObject root)
            {
                foreach ((string key, JsonNode? node) in root)
                {
                    values[key] = node?.DeepClone();
                }
                return;
            }
        }
        // A value past the JSON reader's limits throws ArgumentException or InvalidOperationException, not JsonException.
        catch (Exception ex) when (ex is JsonException or ArgumentException or InvalidOperationException)
        {
            values.Clear();
        }
        SetAside("is damaged");
    }

    /// <summary>Moves the unusable file aside, so the defaults saved next never overwrite it, and tells the player.</summary>
    private void SetAside(string problem)
    {
        string? kept = UnreadableFile.SetAside(Path, clock.GetUtcNow(), out string? failure);
        SetAsidePath = kept;
        log.Error("Settings file " + Path + " " + problem + "; starting with default settings"
            + (kept is null ? " (could not move it aside: " + failure + ")" : ", kept as " + kept));
        notices.Add("Your settings could not be read, so the game started with default settings."
            + (kept is null ? "" : " The old file was kept as " + System.IO.Path.GetFileName(kept) + "."));
    }
}
