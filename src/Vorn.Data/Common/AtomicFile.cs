namespace Vorn.Data.Common;

/// <summary>
/// Writes a file by way of a temporary file beside it that is then renamed over the old one,
/// so a save that fails half-way leaves the previous file whole.
/// </summary>
public static class AtomicFile
{
    private const string TempSuffix = ".tmp";
    private const int GuidLength = 32;

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        string temp = full + "." + Guid.NewGuid().ToString("N") + TempSuffix;
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Reads a whole file, or returns null when it is missing or cannot be read.</summary>
    public static byte[]? TryReadAllBytes(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Deletes the temporary files of saves that were cut off (the process killed between write and
    /// rename) in <paramref name="dir"/>: only names of this class's own form, and only those older
    /// than <paramref name="minimumAge"/>, so a save running now keeps its file. Gives how many went.
    /// </summary>
    public static int RemoveStaleTemporaries(string dir, TimeSpan minimumAge, TimeProvider clock)
    {
        DateTime before = clock.GetUtcNow().UtcDateTime - minimumAge;
        int removed = 0;
        IEnumerable<string> candidates;
        try
        {
            candidates = Directory.EnumerateFiles(dir, "*" + TempSuffix).ToList();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
        foreach (string path in candidates)
        {
            if (IsOwnTemporary(Path.GetFileName(path)) && File.GetLastWriteTimeUtc(path) < before && TryDelete(path))
            {
                removed++;
            }
        }
        return removed;
    }

    /// <summary>"NAME." + 32 hex digits + ".tmp", as <see cref="WriteAllBytes"/> names them.</summary>
    private static bool IsOwnTemporary(string name)
    {
        int end = name.Length - TempSuffix.Length;
        int start = end - GuidLength;
        return start > 1 && name[start - 1] == '.' && !name.AsSpan(start, GuidLength).ContainsAnyExcept("0123456789abcdef");
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
