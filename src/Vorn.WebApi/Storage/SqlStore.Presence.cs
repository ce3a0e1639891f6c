/*
 * Records the game server each player was last seen on, shows it to accepted friends, and stores
 * invite codes that lead to a server until they expire. Presence is one row per user, overwritten
 * by each report, while a user can have several invites at once. Times are stored as text with the
 * largest unit first, so comparing the text compares the times.
 */
using System.Data.Common;
using System.Globalization;

namespace Vorn.WebApi.Storage;

/// <summary>Presence (where each player was last seen) and invite codes that lead to a game server.</summary>
public abstract partial class SqlStore
{
    /// <summary>
    /// A null place removes the user's row, so friends stop seeing them at once instead of when the
    /// row grows too old.
    /// </summary>
    public async Task SetPresenceAsync(string muid, PresencePlace? place, DateTimeOffset now, CancellationToken ct = default)
    {
        await using DbConnection connection = await OpenAsync(ct);
        if (place is null)
        {
            await ExecuteAsync(connection, null, "DELETE FROM presence WHERE muid = @muid", ct, ("muid", muid));
            return;
        }
        await ExecuteAsync(connection, null,
            """
            INSERT INTO presence (muid, server, server_name, seen) VALUES (@muid, @server, @name, @now)
            ON CONFLICT (muid) DO UPDATE SET server = excluded.server, server_name = excluded.server_name, seen = excluded.seen
            """, ct, ("muid", muid), ("server", place.Server), ("name", place.ServerName), ("now", Time(now)));
    }

    /// <summary>
    /// Returns friends seen strictly after since; older rows stay in the table and are only left
    /// out here.
    /// </summary>
    public async Task<IReadOnlyList<FriendPresence>> GetFriendPresenceAsync(string muid, DateTimeOffset since, CancellationToken ct = default)
    {
        var rows = new List<FriendPresence>();
        await using DbConnection connection = await OpenAsync(ct);
        // Only accepted friends: a request sent or received shows nothing.
        await using DbCommand command = Command(connection, null,
            """
            SELECT p.muid, p.server, p.server_name, p.seen
            FROM friends f JOIN presence p ON p.muid = f.friend_uid
            WHERE f.muid = @muid AND f.state = @friend AND p.seen > @since
            ORDER BY p.muid
            """, ("muid", muid), ("friend", StateFriend), ("since", Time(since)));
        await using DbDataReader reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
        {
            // The format must match what Time writes, or parsing throws. The text carries no
            // offset, so it is read as UTC and not as the server's local time.
            DateTimeOffset seen = DateTimeOffset.ParseExact(Text(reader, 3), "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeUniversal);
            rows.Add(new FriendPresence(Text(reader, 0), new PresencePlace(Text(reader, 1), Text(reader, 2)), seen));
        }
        return rows;
    }

    /// <summary>
    /// The cleanup and the insert commit together. Only the code's hash is stored, so a lookup must
    /// hash the code in the same way.
    /// </summary>
    public async Task AddInviteAsync(string muid, string codeHash, PresencePlace place, DateTimeOffset expires, DateTimeOffset now,
        CancellationToken ct = default)
    {
        await using DbConnection connection = await OpenAsync(ct);
        await using DbTransaction tx = await connection.BeginTransactionAsync(ct);
        // Dead codes go as new ones come, so the table holds only the live ones and a few more.
        await ExecuteAsync(connection, tx, "DELETE FROM invites WHERE expires <= @now", ct, ("now", Time(now)));
        await ExecuteAsync(connection, tx,
            "INSERT INTO invites (codehash, muid, server, server_name, expires) VALUES (@hash, @muid, @server, @name, @expires)", ct,
            ("hash", codeHash), ("muid", muid), ("server", place.Server), ("name", place.ServerName), ("expires", Time(expires)));
        await tx.CommitAsync(ct);
    }

    /// <summary>
    /// Looking a code up does not use it up, so it works repeatedly until it expires. An expired
    /// code reports Expired while its row remains, and Unknown once a later AddInviteAsync has
    /// deleted it.
    /// </summary>
    public async Task<InviteLookup> FindInviteAsync(string codeHash, DateTimeOffset now, CancellationToken ct = default)
    {
        await using DbConnection connection = await OpenAsync(ct);
        await using DbCommand command = Command(connection, null, "SELECT server, server_name, expires FROM invites WHERE codehash = @hash",
            ("hash", codeHash));
        await using DbDataReader reader = await command.ExecuteReaderAsync(ct);
        if (!await reader.ReadAsync(ct))
        {
            return new InviteLookup(InviteStatus.Unknown);
        }
        // The moment of expiry itself counts as expired: a code expiring at 12:00:00 is still
        // found at 11:59:59 but not at 12:00:00. The cleanup in AddInviteAsync uses the same
        // boundary, so it deletes no code that would still be found.
        if (string.CompareOrdinal(Text(reader, 2), Time(now)) <= 0)
        {
            return new InviteLookup(InviteStatus.Expired);
        }
        return new InviteLookup(InviteStatus.Found, new PresencePlace(Text(reader, 0), Text(reader, 1)));
    }
}
