using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Vorn.WebApi.Storage;

/// <summary>
/// The storage in one SQLite file (the default). SQLite takes one writer at a time: this process's
/// writes queue for their turn (<see cref="SqlStore.OpenWriterAsync"/>) rather than poll the file's
/// lock, and write transactions start immediately, so they never interleave. Readers go on beside
/// the writer (write-ahead log), on connections kept open with their statements prepared.
/// </summary>
public sealed class SqliteStore : SqlStore, IAsyncDisposable, IDisposable
{
    private readonly string connectionString;
    private readonly SemaphoreSlim writeQueue = new(1, 1);

    public SqliteStore(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        string? folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public string Path { get; }

    public override string Description => "sqlite:" + Path;

    protected override string IdentityColumn => "INTEGER PRIMARY KEY AUTOINCREMENT";

    protected override DbConnection CreateConnection() => new SqliteConnection(connectionString);

    protected override SemaphoreSlim WriteQueue => writeQueue;

    /// <summary>SQLite plans a statement on every run unless it is kept; reads keep theirs per connection.</summary>
    protected override int KeptReaders => 32;

    /// <summary>Closes this file's pooled connections only, so the file can be moved or deleted; other stores keep theirs.</summary>
    public void Dispose()
    {
        CloseKeptReaders();
        using var connection = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(connection);
    }

    public ValueTask DisposeAsync()
    {
        Dispose();
        return ValueTask.CompletedTask;
    }

    /// <summary>Write-ahead logging lets readers go on while one request writes.</summary>
    protected override async Task PrepareAsync(DbConnection connection, CancellationToken ct)
    {
        await using DbCommand command = Command(connection, null, "PRAGMA journal_mode=WAL");
        await command.ExecuteNonQueryAsync(ct);
    }
}
