/*
 * Creates a separate database area for one test and removes it again. CreateAsync picks the kind,
 * builds the store with a matching cleanup delegate and migrates it, so callers get a store that
 * is ready to use. DisposeAsync closes the store and then runs that cleanup. Kinds feeds the
 * theories, and ExecuteAsync reaches the same data past the store.
 */
using Npgsql;
using Vorn.WebApi.Storage;

namespace Vorn.WebApi.Tests.Support;

/// <summary>
/// A fresh, migrated store of either kind. SQLite gets a file in a temporary folder; PostgreSQL a
/// schema of its own in the database named by VORN_TEST_POSTGRES, dropped afterwards.
/// </summary>
public sealed class TestStore : IAsyncDisposable
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";
    public const string PostgresVariable = "VORN_TEST_POSTGRES";
    public const string SkipPostgresVariable = "VORN_SKIP_POSTGRES";

    /// <summary>
    /// Set by the factory method of each kind: it deletes the SQLite folder or drops the PostgreSQL
    /// schema.
    /// </summary>
    private readonly Func<ValueTask> cleanup;

    private TestStore(SqlStore store, string dbOption, Func<ValueTask> cleanup)
    {
        Store = store;
        DbOption = dbOption;
        this.cleanup = cleanup;
    }

    public SqlStore Store { get; }

    /// <summary>The "--db" value that opens the same data.</summary>
    public string DbOption { get; }

    /// <summary>The kinds to run storage tests on: both, unless PostgreSQL is explicitly left out.</summary>
    public static TheoryData<string> Kinds
    {
        get
        {
            var kinds = new TheoryData<string> { Sqlite };
            // Only the exact value "1" leaves PostgreSQL out. A missing connection string does
            // not: those tests then fail with instructions, so they cannot be passed over
            // unnoticed.
            if (Environment.GetEnvironmentVariable(SkipPostgresVariable) != "1")
            {
                kinds.Add(Postgres);
            }
            return kinds;
        }
    }

    public static async Task<TestStore> CreateAsync(string kind)
    {
        TestStore created = kind switch
        {
            Sqlite => CreateSqlite(),
            Postgres => await CreatePostgresAsync(),
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "unknown store kind"),
        };
        await created.Store.MigrateAsync();
        return created;
    }

    /// <summary>Runs SQL straight on the database, for setting up states the store itself never makes.</summary>
    public async Task ExecuteAsync(string sql)
    {
        // Pooling is off so that closing the connection releases the SQLite file, which could
        // otherwise block deletion of the folder. For PostgreSQL the text after the prefix is the
        // connection string with its search path, so plain table names mean this test's schema.
        System.Data.Common.DbConnection connection = Store is SqliteStore sqlite
            ? new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + sqlite.Path + ";Pooling=False")
            : new NpgsqlConnection(DbOption[DatabaseOption.PostgresPrefix.Length..]);
        await using (connection)
        {
            await connection.OpenAsync();
            await using System.Data.Common.DbCommand command = connection.CreateCommand();
            command.CommandText = sql;
            await command.ExecuteNonQueryAsync();
        }
    }

    public async ValueTask DisposeAsync()
    {
        // The store goes first, as its open connections could hold the file or the tables that the
        // cleanup removes.
        if (Store is IAsyncDisposable disposable)
        {
            await disposable.DisposeAsync();
        }
        await cleanup();
    }

    private static TestStore CreateSqlite()
    {
        string folder = Directory.CreateTempSubdirectory("vorn-webapi-").FullName;
        string path = Path.Combine(folder, "webapi.db");
        return new TestStore(new SqliteStore(path), DatabaseOption.SqlitePrefix + path, () =>
        {
            // A folder that cannot be deleted is left behind rather than failing a test that has
            // passed.
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
            return ValueTask.CompletedTask;
        });
    }

    private static async Task<TestStore> CreatePostgresAsync()
    {
        string? baseConnection = Environment.GetEnvironmentVariable(PostgresVariable);
        if (string.IsNullOrWhiteSpace(baseConnection))
        {
            Assert.Fail(PostgresVariable + " is not set: start a throw-away PostgreSQL with "
                + "\"bash tests/support/postgres.sh start DIR\" and export the connection string it prints "
                + "(test.sh does this), or set " + SkipPostgresVariable + "=1 to leave the PostgreSQL tests out.");
        }
        // The "N" format gives 32 hex digits without dashes, so the name needs no quoting in the
        // SQL and, at 42 characters, fits PostgreSQL's limit of 63. A new name for each store
        // keeps parallel tests apart.
        string schema = "vorn_test_" + Guid.NewGuid().ToString("N");
        await using (var admin = new NpgsqlConnection(baseConnection))
        {
            await admin.OpenAsync();
            await using var create = new NpgsqlCommand("CREATE SCHEMA " + schema, admin);
            await create.ExecuteNonQueryAsync();
        }
        // The schema must exist before the store migrates: the search path sends unqualified
        // tables there.
        string connection = new NpgsqlConnectionStringBuilder(baseConnection) { SearchPath = schema }.ToString();
        return new TestStore(new PostgresStore(connection), DatabaseOption.PostgresPrefix + connection, async () =>
        {
            await using var admin = new NpgsqlConnection(baseConnection);
            await admin.OpenAsync();
            // CASCADE is needed because the schema still holds the migrated tables.
            await using var drop = new NpgsqlCommand("DROP SCHEMA " + schema + " CASCADE", admin);
            await drop.ExecuteNonQueryAsync();
        });
    }
}
