using System.Collections.Concurrent;
using System.Data.Common;

namespace Vorn.WebApi.Storage;

/// <summary>
/// Read connections kept open with their statements prepared, where preparing costs more than
/// running: a busy read then binds new values to a statement it already has instead of parsing
/// and planning it again. A store that keeps none reads on a fresh connection from the driver's pool.
/// </summary>
public abstract partial class SqlStore
{
    private readonly ConcurrentBag<PreparedConnection> keptReaders = [];
    private int keptReaderCount;
    private volatile bool readersClosed;

    /// <summary>How many idle read connections the store keeps open with their statements; 0 keeps none.</summary>
    protected virtual int KeptReaders => 0;

    /// <summary>A connection for reads whose commands are prepared once per connection; dispose it to give it back.</summary>
    protected async Task<ReadLease> RentReaderAsync(CancellationToken ct)
    {
        if (KeptReaders == 0)
        {
            return new ReadLease(this, await OpenAsync(ct), null);
        }
        if (keptReaders.TryTake(out PreparedConnection? kept))
        {
            Interlocked.Decrement(ref keptReaderCount);
            return new ReadLease(this, kept.Connection, kept);
        }
        DbConnection connection = await OpenAsync(ct);
        return new ReadLease(this, connection, new PreparedConnection(connection));
    }

    /// <summary>Closes the kept read connections; a lease still out closes its connection when given back.</summary>
    protected void CloseKeptReaders()
    {
        readersClosed = true;
        while (keptReaders.TryTake(out PreparedConnection? kept))
        {
            Interlocked.Decrement(ref keptReaderCount);
            kept.Dispose();
        }
    }

    private void GiveBack(PreparedConnection kept)
    {
        if (readersClosed || kept.Connection.State != System.Data.ConnectionState.Open)
        {
            kept.Dispose();
            return;
        }
        if (Interlocked.Increment(ref keptReaderCount) > KeptReaders)
        {
            Interlocked.Decrement(ref keptReaderCount);
            kept.Dispose();
            return;
        }
        keptReaders.Add(kept);
        if (readersClosed)
        {
            CloseKeptReaders();
        }
    }

    /// <summary>One open connection and the statements prepared on it, by their text.</summary>
    protected sealed class PreparedConnection(DbConnection connection) : IDisposable
    {
        private readonly Dictionary<string, DbCommand> commands = new(StringComparer.Ordinal);

        public DbConnection Connection { get; } = connection;

        public DbCommand Command(string sql, (string Name, object? Value)[] args)
        {
            if (commands.TryGetValue(sql, out DbCommand? command))
            {
                for (int i = 0; i < args.Length; i++)
                {
                    command.Parameters[i].Value = args[i].Value ?? DBNull.Value;
                }
                return command;
            }
            command = SqlStore.Command(Connection, null, sql, args);
            command.Prepare();
            commands.Add(sql, command);
            return command;
        }

        public void Dispose()
        {
            foreach (DbCommand command in commands.Values)
            {
                command.Dispose();
            }
            commands.Clear();
            Connection.Dispose();
        }
    }

    /// <summary>A read connection lent for one request.</summary>
    protected sealed class ReadLease : IAsyncDisposable
    {
        private readonly SqlStore store;
        private readonly PreparedConnection? kept;
        private readonly List<DbCommand> made = [];

        internal ReadLease(SqlStore store, DbConnection connection, PreparedConnection? kept)
        {
            this.store = store;
            Connection = connection;
            this.kept = kept;
        }

        public DbConnection Connection { get; }

        /// <summary>The statement with these values bound; the lease owns it.</summary>
        public DbCommand Command(string sql, params (string Name, object? Value)[] args)
        {
            if (kept is not null)
            {
                return kept.Command(sql, args);
            }
            DbCommand command = SqlStore.Command(Connection, null, sql, args);
            made.Add(command);
            return command;
        }

        public async ValueTask DisposeAsync()
        {
            if (kept is not null)
            {
                store.GiveBack(kept);
                return;
            }
            foreach (DbCommand command in made)
            {
                await command.DisposeAsync();
            }
            await Connection.DisposeAsync();
        }
    }
}
