using System.Data.Common;
using System.Globalization;

namespace Vorn.WebApi.Storage;

/// <summary>
/// The storage over ADO.NET, in the SQL that SQLite and PostgreSQL both speak; a dialect supplies the
/// connection and the few phrases that differ. Every statement takes its values as parameters.
/// </summary>
public abstract partial class SqlStore : IVornStore
{
    /// <summary>
    /// Name of the service_switches row that holds the coupon state; changing it would orphan the
    /// stored value.
    /// </summary>
    private const string CouponSwitch = "coupons";

    /// <summary>The dialect's auto-numbered primary key column type.</summary>
    protected abstract string IdentityColumn { get; }

    /// <summary>Where the data lives, for the log; never holds a password.</summary>
    public abstract string Description { get; }

    /// <summary>
    /// Returns a connection that is not yet open; OpenAsync opens it and disposes it on failure.
    /// </summary>
    protected abstract DbConnection CreateConnection();

    /// <summary>Appended to a SELECT of one row inside a write transaction to lock that row until commit ("" where writers never overlap).</summary>
    protected virtual string LockRowPhrase => "";

    /// <summary>Runs once before migrating, outside any transaction.</summary>
    protected virtual Task PrepareAsync(DbConnection connection, CancellationToken ct) => Task.CompletedTask;

    /// <summary>Keeps a second process from migrating at the same time, inside the migration's transaction.</summary>
    protected virtual Task LockSchemaAsync(DbConnection connection, DbTransaction tx, CancellationToken ct) => Task.CompletedTask;

    /// <summary>
    /// Brings the schema up to the newest version. All missing steps share one transaction, so a
    /// failing statement leaves the version where it was, and a run with nothing missing applies no
    /// steps.
    /// </summary>
    public async Task MigrateAsync(CancellationToken ct = default)
    {
        await using DbConnection connection = await OpenAsync(ct);
        await PrepareAsync(connection, ct);
        // The version table must exist before the version can be read. This runs on every call, so
        // the statement has to accept a table that is already there.
        await ExecuteAsync(connection, null, Schema.VersionTable, ct);
        await using DbTransaction tx = await connection.BeginTransactionAsync(ct);
        await LockSchemaAsync(connection, tx, ct);
        // The version is read after the lock is taken; read earlier, it could be out of date once
        // another process has finished migrating.
        int current = await ReadVersionAsync(connection, tx, ct);
        IReadOnlyList<string[]> migrations = Schema.Migrations(IdentityColumn);
        // Versions count from 1 and the list from 0: at version 2 of 4, the loop runs entries 2
        // and 3 and records versions 3 and 4. New steps therefore belong at the end of the list.
        for (int version = current + 1; version <= migrations.Count; version++)
        {
            foreach (string statement in migrations[version - 1])
            {
                await ExecuteAsync(connection, tx, statement, ct);
            }
            await ExecuteAsync(connection, tx, "INSERT INTO schema_version (version, applied) VALUES (@version, @applied)", ct,
                ("version", version), ("applied", Time(DateTimeOffset.UtcNow)));
        }
        await tx.CommitAsync(ct);
    }

    /// <summary>
    /// Gives 0 when the version table holds no rows; the table itself must exist.
    /// </summary>
    public async Task<int> GetSchemaVersionAsync(CancellationToken ct = default)
    {
        await using DbConnection connection = await OpenAsync(ct);
        return await ReadVersionAsync(connection, null, ct);
    }

    /// <summary>
    /// The switch counts as closed until it has been set, because a missing row reads as 0.
    /// </summary>
    public async Task<bool> IsCouponOpenAsync(CancellationToken ct = default)
    {
        await using DbConnection connection = await OpenAsync(ct);
        return await IsCouponOpenAsync(connection, null, ct);
    }

    public async Task SetCouponOpenAsync(bool open, CancellationToken ct = default)
    {
        await using DbConnection connection = await OpenWriterAsync(ct);
        await ExecuteAsync(connection, null,
            "INSERT INTO service_switches (name, value) VALUES (@name, @value) ON CONFLICT (name) DO UPDATE SET value = excluded.value", ct,
            ("name", CouponSwitch), ("value", open ? 1 : 0));
    }

    public async Task RecordPurchaseAsync(PurchaseRecord record, DateTimeOffset now, CancellationToken ct = default)
    {
        await using DbConnection connection = await OpenWriterAsync(ct);
        await ExecuteAsync(connection, null,
            """
            INSERT INTO purchases (user_uid, buytype, productid, price, currency, record, received)
            VALUES (@user, @buytype, @product, @price, @currency, @record, @now)
            """, ct,
            ("user", record.UserUid), ("buytype", record.BuyType), ("product", record.ProductId), ("price", record.Price),
            ("currency", record.Currency), ("record", record.Record), ("now", Time(now)));
    }

    public async Task RecordActionAsync(ActionRecord record, DateTimeOffset now, CancellationToken ct = default)
    {
        await using DbConnection connection = await OpenWriterAsync(ct);
        await ExecuteAsync(connection, null,
            """
            INSERT INTO user_actions (muid, actiontype, actionname, actionvalue, record, received)
            VALUES (@muid, @type, @name, @value, @record, @now)
            """, ct,
            ("muid", record.Muid), ("type", record.ActionType), ("name", record.ActionName), ("value", record.ActionValue),
            ("record", record.Record), ("now", Time(now)));
    }

    /// <summary>
    /// A connection for a write. Where the database takes one writer at a time (<see cref="WriteQueue"/>),
    /// the write first waits its turn in this process's queue and holds it until the connection is
    /// disposed, so writers follow each other instead of meeting the database's busy retries.
    /// </summary>
    protected async Task<DbConnection> OpenWriterAsync(CancellationToken ct)
    {
        if (WriteQueue is not { } queue)
        {
            return await OpenAsync(ct);
        }
        await queue.WaitAsync(ct);
        try
        {
            DbConnection connection = await OpenAsync(ct);
            var turn = new WriteTurn(queue);
            connection.Disposed += turn.End;
            return connection;
        }
        catch
        {
            queue.Release();
            throw;
        }
    }

    /// <summary>The process's queue of writers, one at a time; null where the database lets writers overlap.</summary>
    protected virtual SemaphoreSlim? WriteQueue => null;

    /// <summary>
    /// The caller owns the returned connection and must dispose it. When opening fails the caller
    /// never receives it, so it is disposed here before the exception goes on.
    /// </summary>
    protected async Task<DbConnection> OpenAsync(CancellationToken ct)
    {
        DbConnection connection = CreateConnection();
        try
        {
            await connection.OpenAsync(ct);
            return connection;
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    /// <summary>
    /// Argument names come without the "@", which is added here, while the SQL text has to write
    /// it. The caller disposes the command.
    /// </summary>
    protected static DbCommand Command(DbConnection connection, DbTransaction? tx, string sql, params (string Name, object? Value)[] args)
    {
        DbCommand command = connection.CreateCommand();
        command.Transaction = tx;
        command.CommandText = sql;
        foreach ((string name, object? value) in args)
        {
            DbParameter parameter = command.CreateParameter();
            parameter.ParameterName = "@" + name;
            // ADO.NET expects DBNull for a database NULL, not a null reference.
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    /// <summary>
    /// Returns the number of affected rows; SaveUserAsync relies on it to tell an insert from a
    /// skipped conflict.
    /// </summary>
    protected static async Task<int> ExecuteAsync(DbConnection connection, DbTransaction? tx, string sql, CancellationToken ct,
        params (string Name, object? Value)[] args)
    {
        await using DbCommand command = Command(connection, tx, sql, args);
        return await command.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// No row and a NULL both give 0, so use it where a missing value may count as zero. Converting
    /// to long evens out the integer types that the databases return.
    /// </summary>
    protected static async Task<long> ScalarAsync(DbConnection connection, DbTransaction? tx, string sql, CancellationToken ct,
        params (string Name, object? Value)[] args)
    {
        await using DbCommand command = Command(connection, tx, sql, args);
        object? value = await command.ExecuteScalarAsync(ct);
        return value is null or DBNull ? 0 : Convert.ToInt64(value, CultureInfo.InvariantCulture);
    }

    protected static string Text(DbDataReader reader, int column) => reader.IsDBNull(column) ? "" : Convert.ToString(reader.GetValue(column), CultureInfo.InvariantCulture) ?? "";

    /// <summary>
    /// NULL reads as 0. A value outside the int range throws an OverflowException instead of being
    /// cut off, which also applies to the counts and sums read through here.
    /// </summary>
    protected static int Int(DbDataReader reader, int column) => reader.IsDBNull(column) ? 0 : Convert.ToInt32(reader.GetValue(column), CultureInfo.InvariantCulture);

    protected static long Long(DbDataReader reader, int column) => reader.IsDBNull(column) ? 0 : Convert.ToInt64(reader.GetValue(column), CultureInfo.InvariantCulture);

    /// <summary>A moment as stored: UTC "yyyy-MM-dd HH:mm:ss", which sorts as text.</summary>
    public static string Time(DateTimeOffset moment) => moment.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>A day as stored: UTC "yyyyMMdd".</summary>
    public static string Day(DateTimeOffset moment) => moment.UtcDateTime.ToString("yyyyMMdd", CultureInfo.InvariantCulture);

    /// <summary>
    /// MAX over an empty table is NULL, so COALESCE makes a fresh database version 0 and the first
    /// migration step runs.
    /// </summary>
    private static async Task<int> ReadVersionAsync(DbConnection connection, DbTransaction? tx, CancellationToken ct) =>
        (int)await ScalarAsync(connection, tx, "SELECT COALESCE(MAX(version), 0) FROM schema_version", ct);

    /// <summary>
    /// Exactly 1 means open; SetCouponOpenAsync writes 1 or 0.
    /// </summary>
    private static async Task<bool> IsCouponOpenAsync(DbConnection connection, DbTransaction? tx, CancellationToken ct) =>
        await ScalarAsync(connection, tx, "SELECT value FROM service_switches WHERE name = @name", ct, ("name", CouponSwitch)) == 1;
}
