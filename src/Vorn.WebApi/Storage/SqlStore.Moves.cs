using System.Data.Common;

namespace Vorn.WebApi.Storage;

/// <summary>Account moves: short-lived, single-use codes that hand a user id over to another installation's key.</summary>
public abstract partial class SqlStore
{
    public async Task AddMoveCodeAsync(string muid, string codeHash, DateTimeOffset expires, CancellationToken ct = default)
    {
        await using DbConnection connection = await OpenWriterAsync(ct);
        await using DbTransaction tx = await connection.BeginTransactionAsync(ct);
        // One live code per account: asking again replaces the earlier one.
        await ExecuteAsync(connection, tx, "DELETE FROM account_moves WHERE muid = @muid AND claimed IS NULL", ct, ("muid", muid));
        await ExecuteAsync(connection, tx, "INSERT INTO account_moves (codehash, muid, expires) VALUES (@hash, @muid, @expires)", ct,
            ("hash", codeHash), ("muid", muid), ("expires", Time(expires)));
        await tx.CommitAsync(ct);
    }

    /// <summary>
    /// The guarded update claims the code once even under concurrent claims; the same transaction
    /// binds the user id to the new key and remembers the old one as moved away.
    /// </summary>
    public async Task<MoveClaim> ClaimMoveAsync(string codeHash, string keyHash, DateTimeOffset now, CancellationToken ct = default)
    {
        await using DbConnection connection = await OpenWriterAsync(ct);
        await using DbTransaction tx = await connection.BeginTransactionAsync(ct);
        string? muid;
        string expires;
        bool claimedBefore;
        await using (DbCommand find = Command(connection, tx,
            "SELECT muid, expires, claimed FROM account_moves WHERE codehash = @hash" + LockRowPhrase, ("hash", codeHash)))
        await using (DbDataReader reader = await find.ExecuteReaderAsync(ct))
        {
            if (!await reader.ReadAsync(ct))
            {
                return new MoveClaim(MoveStatus.Unknown);
            }
            muid = reader.GetString(0);
            expires = reader.GetString(1);
            claimedBefore = !reader.IsDBNull(2);
        }
        if (claimedBefore)
        {
            // The installation that claimed the code asks again when the answer was lost on its way:
            // it gets the account again; anyone else finds the code used.
            await using DbCommand owner = Command(connection, tx, "SELECT keyhash FROM user_keys WHERE muid = @muid", ("muid", muid));
            bool mine = await owner.ExecuteScalarAsync(ct) as string == keyHash;
            await tx.RollbackAsync(ct);
            return mine ? new MoveClaim(MoveStatus.Claimed, muid, await FindUserAsync(connection, muid, Day(now), ct)) : new MoveClaim(MoveStatus.Used);
        }
        string time = Time(now);
        if (string.CompareOrdinal(expires, time) <= 0)
        {
            return new MoveClaim(MoveStatus.Expired);
        }
        int claimed = await ExecuteAsync(connection, tx,
            "UPDATE account_moves SET claimed = @now WHERE codehash = @hash AND claimed IS NULL", ct, ("now", time), ("hash", codeHash));
        if (claimed == 0)
        {
            await tx.RollbackAsync(ct);
            return new MoveClaim(MoveStatus.Used);
        }
        string? oldKey;
        await using (DbCommand key = Command(connection, tx, "SELECT keyhash FROM user_keys WHERE muid = @muid" + LockRowPhrase, ("muid", muid)))
        {
            oldKey = await key.ExecuteScalarAsync(ct) as string;
        }
        if (oldKey is not null && oldKey != keyHash)
        {
            await ExecuteAsync(connection, tx,
                "INSERT INTO moved_keys (muid, keyhash, moved) VALUES (@muid, @hash, @now) ON CONFLICT (muid, keyhash) DO UPDATE SET moved = excluded.moved",
                ct, ("muid", muid), ("hash", oldKey), ("now", time));
        }
        // Moving back to an installation the account once left makes its key the account's again.
        await ExecuteAsync(connection, tx, "DELETE FROM moved_keys WHERE muid = @muid AND keyhash = @hash", ct, ("muid", muid), ("hash", keyHash));
        await ExecuteAsync(connection, tx,
            """
            INSERT INTO user_keys (muid, keyhash, bound) VALUES (@muid, @hash, @now)
            ON CONFLICT (muid) DO UPDATE SET keyhash = excluded.keyhash, bound = excluded.bound
            """, ct, ("muid", muid), ("hash", keyHash), ("now", time));
        await tx.CommitAsync(ct);
        return new MoveClaim(MoveStatus.Claimed, muid, await FindUserAsync(connection, muid, Day(now), ct));
    }

    public async Task<bool> HasMovedAwayAsync(string muid, string keyHash, CancellationToken ct = default)
    {
        await using DbConnection connection = await OpenAsync(ct);
        await using DbCommand command = Command(connection, null, "SELECT 1 FROM moved_keys WHERE muid = @muid AND keyhash = @hash",
            ("muid", muid), ("hash", keyHash));
        return await command.ExecuteScalarAsync(ct) is not null;
    }
}
