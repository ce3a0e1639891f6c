/*
 * Binds each user id to the first key hash written for it and reads that binding back. Binding
 * here does not replace an existing hash; ClaimMoveAsync is what puts another key in its place.
 */
using System.Data.Common;

namespace Vorn.WebApi.Storage;

/// <summary>Which installation key each user id is bound to, as a hash.</summary>
public abstract partial class SqlStore
{
    /// <summary>
    /// Shared by the read on a writer connection and the one on a rented reader.
    /// </summary>
    private const string KeyHashQuery = "SELECT keyhash FROM user_keys WHERE muid = @muid";

    /// <summary>Insert-or-keep, then read: of two first writers racing, both read the one that won.</summary>
    public async Task<string> BindKeyAsync(string muid, string keyHash, DateTimeOffset now, CancellationToken ct = default)
    {
        await using DbConnection connection = await OpenWriterAsync(ct);
        await ExecuteAsync(connection, null,
            "INSERT INTO user_keys (muid, keyhash, bound) VALUES (@muid, @hash, @now) ON CONFLICT (muid) DO NOTHING", ct,
            ("muid", muid), ("hash", keyHash), ("now", Time(now)));
        // Returns the stored hash, which differs from the one passed in when the id was already
        // bound to another key. Null here means the row was gone right after the insert, hence the
        // exception.
        return await ReadKeyHashAsync(connection, muid, ct) ?? throw new InvalidOperationException("the key binding of a user id vanished");
    }

    /// <summary>
    /// Null means the id has no binding yet.
    /// </summary>
    public async Task<string?> GetKeyHashAsync(string muid, CancellationToken ct = default)
    {
        await using ReadLease lease = await RentReaderAsync(ct);
        return await lease.Command(KeyHashQuery, ("muid", muid)).ExecuteScalarAsync(ct) as string;
    }

    private static async Task<string?> ReadKeyHashAsync(DbConnection connection, string muid, CancellationToken ct)
    {
        await using DbCommand command = Command(connection, null, KeyHashQuery, ("muid", muid));
        return await command.ExecuteScalarAsync(ct) as string;
    }
}
