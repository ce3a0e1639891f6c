/*
 * Prepares a store with a known number of users for either database kind. OpenAsync picks the
 * kind, which yields both a store and a delegate that opens plain connections to the same
 * database. The store migrates the schema first, then a plain connection counts the users and, if
 * the count differs, SeedAsync replaces the contents. The user count is part of the file or schema
 * name, so each size keeps its own data between runs.
 */
using System.Data.Common;
using System.Globalization;
using Npgsql;
using Vorn.WebApi.Storage;

namespace Vorn.Benchmarks.WebApi;

/// <summary>
/// A database of N users for the web API benchmarks, filled once by bulk SQL and reused while the
/// user count matches: SQLite in a file under the temporary folder, PostgreSQL in a schema of its own
/// in the database VORN_BENCH_POSTGRES names. Every user has a best score from 0 to 59, a tenth of them
/// a score today, so the rank and today's list have real work to do.
/// </summary>
public static class BenchDatabase
{
    public const string PostgresVariable = "VORN_BENCH_POSTGRES";
    public const int Scores = 60;

    /// <summary>
    /// Must give the same text as the SQL id expression in SeedAsync, or lookups would miss the
    /// seeded rows. User 42 is "900000042" in both.
    /// </summary>
    public static string UserId(int i) => "9" + i.ToString("D8", CultureInfo.InvariantCulture);

    public static async Task<SqlStore> OpenAsync(string kind, int users, DateTimeOffset now)
    {
        (SqlStore store, Func<DbConnection> connect) = kind switch
        {
            "sqlite" => Sqlite(users),
            "postgres" => await PostgresAsync(users),
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "sqlite or postgres"),
        };
        // Migration comes before the count, which needs the users table to exist.
        await store.MigrateAsync();
        await using DbConnection connection = connect();
        await connection.OpenAsync();
        // Only the row count is compared, so a changed seeding rule does not refill a database
        // that already has the right number of users.
        if (await CountAsync(connection) != users)
        {
            Console.WriteLine($"// seeding {users} users into {store.Description}");
            await SeedAsync(connection, kind, users, now);
        }
        return store;
    }

    private static (SqlStore, Func<DbConnection>) Sqlite(int users)
    {
        string path = Path.Combine(Path.GetTempPath(), "vorn-bench-webapi", "users-" + users + ".db");
        var store = new SqliteStore(path);
        return (store, () => new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + path));
    }

    private static async Task<(SqlStore, Func<DbConnection>)> PostgresAsync(int users)
    {
        // An unset and an empty variable both end in the exception.
        string baseConnection = Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } value ? value
            : throw new InvalidOperationException(PostgresVariable + " must name a PostgreSQL database (bash tests/support/postgres.sh start DIR prints one)");
        // A schema name cannot be passed as a command parameter, so it is joined into the SQL from
        // a constant and an int.
        string schema = "vorn_bench_" + users;
        await using (var admin = new NpgsqlConnection(baseConnection))
        {
            await admin.OpenAsync();
            await using var create = new NpgsqlCommand("CREATE SCHEMA IF NOT EXISTS " + schema, admin);
            await create.ExecuteNonQueryAsync();
        }
        // The search path makes unqualified table names, such as users in CountAsync, resolve to
        // this schema, which therefore has to be created first.
        string connection = new NpgsqlConnectionStringBuilder(baseConnection) { SearchPath = schema, MaxPoolSize = 64 }.ToString();
        return (new PostgresStore(connection), () => new NpgsqlConnection(connection));
    }

    private static async Task<long> CountAsync(DbConnection connection)
    {
        await using DbCommand command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM users";
        return Convert.ToInt64(await command.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
    }

    private static async Task SeedAsync(DbConnection connection, string kind, int users, DateTimeOffset now)
    {
        // The store's own formatters are used so that seeded times and days have the same form as
        // those the store produces.
        string time = SqlStore.Time(now);
        string today = SqlStore.Day(now);
        // Both forms yield i from 0 to users - 1 inclusive: SQLite by recursion, PostgreSQL by
        // generate_series.
        string numbers = kind == "sqlite"
            ? "WITH RECURSIVE n(i) AS (SELECT 0 UNION ALL SELECT i + 1 FROM n WHERE i < " + (users - 1) + ") "
            : "WITH n(i) AS (SELECT generate_series(0, " + (users - 1) + ")) ";
        string id = kind == "sqlite" ? "printf('9%08d', i)" : "'9' || lpad(i::text, 8, '0')";
        // Order matters: old rows go first, then users are inserted, and the last two statements
        // derive their rows from users. Best scores are i * 37 modulo 60, so user 1 gets 37 and
        // user 2 gets 14, and 60 users in a row cover each score once. Today's scores go to
        // tankskin 0, one user in twelve.
        string[] statements =
        [
            "DELETE FROM users", "DELETE FROM daily_scores", "DELETE FROM score_counts", "DELETE FROM user_keys", "DELETE FROM gifts",
            numbers + "INSERT INTO users (muid, userkey, platform, nation, nickname, bestscore, lastscore, tankskin, imgurl, userdata, "
                + "market_div, version, gamedate, createdate, updatedate) SELECT " + id + ", 'sns-' || " + id + ", 'G', i % 200, "
                + "'Bench ' || i, (i * 37) % " + Scores + ", 0, i % 12, '', '{\"item\":[]}', 'unknown', '1.0.0', '', '" + time + "', '" + time + "' FROM n",
            "INSERT INTO daily_scores (gameday, muid, score, updated) SELECT '" + today + "', muid, bestscore, '" + time + "' FROM users WHERE tankskin = 0",
            "INSERT INTO score_counts (bestscore, users) SELECT bestscore, COUNT(*) FROM users GROUP BY bestscore",
        ];
        // One transaction covers the deletes and inserts, so a failed seeding rolls back and the
        // next OpenAsync finds the old count and seeds again.
        await using DbTransaction tx = await connection.BeginTransactionAsync();
        foreach (string sql in statements)
        {
            await using DbCommand command = connection.CreateCommand();
            command.Transaction = tx;
            // Allows ten minutes for each statement, since a bulk insert of many users can outlast
            // the provider's default.
            command.CommandTimeout = 600;
            command.CommandText = sql;
            await command.ExecuteNonQueryAsync();
        }
        await tx.CommitAsync();
        // Refreshes the planner's statistics after the bulk change, so queries are planned for the
        // new row counts.
        await using DbCommand analyze = connection.CreateCommand();
        analyze.CommandText = "ANALYZE";
        await analyze.ExecuteNonQueryAsync();
    }
}
