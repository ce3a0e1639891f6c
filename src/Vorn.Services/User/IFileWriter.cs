using Vorn.Data.Common;

namespace Vorn.Services.User;

/// <summary>How the user record and the settings store reach the disk.</summary>
public interface IFileWriter
{
    void WriteAllBytes(string path, byte[] bytes);
}

/// <summary>Writes beside the file and renames over it, so a failed save leaves the old file whole.</summary>
public sealed class AtomicFileWriter : IFileWriter
{
    public static readonly AtomicFileWriter Instance = new();

    public void WriteAllBytes(string path, byte[] bytes) => AtomicFile.WriteAllBytes(path, bytes);
}
