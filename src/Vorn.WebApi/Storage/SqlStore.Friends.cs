/*
 * Keeps friendships and open requests as mirrored rows, so a user's whole list is read from the
 * rows on their own side. Inviting writes both sides, agreeing or inviting back turns both to
 * friends, and removing deletes both. Each of these changes runs in one transaction, so a pair is
 * not left half changed when a step fails. Callers may pass the same id twice, as lists are made
 * distinct first.
 */
using System.Data.Common;

namespace Vorn.WebApi.Storage;

/// <summary>
/// Friends: each pair of users has two rows, one per side. "W" on the sender's side and "A" on the
/// receiver's while a request is open; "F" on both once accepted; none after removal or refusal.
/// </summary>
public abstract partial class SqlStore
{
    /// <summary>
    /// These letters are stored in the rows and also set the list's order, so a new value would
    /// need the existing rows converted.
    /// </summary>
    public const string StateFriend = "F";
    public const string StateAsked = "A";
    public const string StateWaiting = "W";

    public async Task<IReadOnlyList<FriendRow>> GetFriendsAsync(string muid, CancellationToken ct = default)
    {
        var rows = new List<FriendRow>();
        await using DbConnection connection = await OpenAsync(ct);
        // Sorting by state puts received requests (A) first, then friends (F), then sent requests
        // (W), each group by invitation time. The LEFT JOIN keeps a friend whose user row is
        // missing, with NULL in the profile columns.
        await using DbCommand command = Command(connection, null,
            """
            SELECT f.friend_uid, f.state, f.invited, u.nickname, u.nation, u.bestscore, u.lastscore, u.updatedate, u.imgurl
            FROM friends f LEFT JOIN users u ON u.muid = f.friend_uid
            WHERE f.muid = @muid ORDER BY f.state, f.invited, f.friend_uid
            """, ("muid", muid));
        await using DbDataReader reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
        {
            rows.Add(new FriendRow(Text(reader, 0), Text(reader, 1), Text(reader, 2), Text(reader, 3), Long(reader, 4),
                Int(reader, 5), Int(reader, 6), Text(reader, 7), Text(reader, 8)));
        }
        return rows;
    }

    public async Task InviteAsync(string muid, IReadOnlyList<string> friendUids, DateTimeOffset now, CancellationToken ct = default)
    {
        await using DbConnection connection = await OpenWriterAsync(ct);
        await using DbTransaction tx = await connection.BeginTransactionAsync(ct);
        // An unknown inviter ends the call before anything is written, and the transaction is
        // disposed without a commit.
        if (!await UserExistsAsync(connection, tx, muid, ct))
        {
            return;
        }
        foreach (string target in friendUids.Distinct(StringComparer.Ordinal))
        {
            // Inviting oneself or an id without a user row is skipped, and the rest of the list
            // still goes through.
            if (target == muid || !await UserExistsAsync(connection, tx, target, ct))
            {
                continue;
            }
            // The state is read from the inviter's side. If X invites Y, X's row gets W and Y's
            // gets A; when Y then invites X, Y's side reads A and both rows become F. A state of F
            // or W changes nothing, so repeating an invitation keeps its first time.
            string? mine = await StateAsync(connection, tx, muid, target, ct);
            if (mine == StateAsked)
            {
                // They asked first: asking back accepts.
                await SetPairStateAsync(connection, tx, muid, target, StateFriend, ct);
            }
            else if (mine is null)
            {
                await InsertSideAsync(connection, tx, muid, target, StateWaiting, now, ct);
                await InsertSideAsync(connection, tx, target, muid, StateAsked, now, ct);
            }
        }
        await tx.CommitAsync(ct);
    }

    public async Task AgreeAsync(string muid, IReadOnlyList<string> friendUids, CancellationToken ct = default)
    {
        await using DbConnection connection = await OpenWriterAsync(ct);
        await using DbTransaction tx = await connection.BeginTransactionAsync(ct);
        foreach (string asker in friendUids.Distinct(StringComparer.Ordinal))
        {
            // Requiring state A on the caller's own row means only the receiver of a request can
            // accept it: the sender's row holds W, so the sender's call matches nothing. The count
            // is 0 or 1, since a pair has one row per side.
            int accepted = await ExecuteAsync(connection, tx,
                "UPDATE friends SET state = @friend WHERE muid = @muid AND friend_uid = @asker AND state = @asked", ct,
                ("friend", StateFriend), ("muid", muid), ("asker", asker), ("asked", StateAsked));
            if (accepted == 1)
            {
                // The update above changed only the caller's side; this brings the asker's row
                // from W to F as well.
                await SetPairStateAsync(connection, tx, muid, asker, StateFriend, ct);
            }
        }
        await tx.CommitAsync(ct);
    }

    public async Task RemoveFriendsAsync(string muid, IReadOnlyList<string> friendUids, CancellationToken ct = default)
    {
        await using DbConnection connection = await OpenWriterAsync(ct);
        await using DbTransaction tx = await connection.BeginTransactionAsync(ct);
        foreach (string other in friendUids.Distinct(StringComparer.Ordinal))
        {
            // Deletes both sides whatever their state, so the same call ends a friendship, refuses
            // a received request or withdraws a sent one. A pair without rows is no error.
            await ExecuteAsync(connection, tx,
                "DELETE FROM friends WHERE (muid = @a AND friend_uid = @b) OR (muid = @b AND friend_uid = @a)", ct,
                ("a", muid), ("b", other));
        }
        await tx.CommitAsync(ct);
    }

    private static async Task<bool> UserExistsAsync(DbConnection connection, DbTransaction tx, string muid, CancellationToken ct) =>
        await ScalarAsync(connection, tx, "SELECT COUNT(*) FROM users WHERE muid = @muid", ct, ("muid", muid)) > 0;

    /// <summary>
    /// Returns the state on muid's side only, or null when there is no row.
    /// </summary>
    private static async Task<string?> StateAsync(DbConnection connection, DbTransaction tx, string muid, string other, CancellationToken ct)
    {
        await using DbCommand command = Command(connection, tx, "SELECT state FROM friends WHERE muid = @muid AND friend_uid = @other",
            ("muid", muid), ("other", other));
        return await command.ExecuteScalarAsync(ct) as string;
    }

    /// <summary>
    /// Updates rows that exist and creates none, so a pair without rows stays without.
    /// </summary>
    private static Task<int> SetPairStateAsync(DbConnection connection, DbTransaction tx, string a, string b, string state, CancellationToken ct) =>
        ExecuteAsync(connection, tx,
            "UPDATE friends SET state = @state WHERE (muid = @a AND friend_uid = @b) OR (muid = @b AND friend_uid = @a)", ct,
            ("state", state), ("a", a), ("b", b));

    /// <summary>Adds one side of a request; a side that a concurrent request wrote first is kept as it is.</summary>
    private static Task<int> InsertSideAsync(DbConnection connection, DbTransaction tx, string muid, string other, string state,
        DateTimeOffset now, CancellationToken ct) =>
        ExecuteAsync(connection, tx,
            "INSERT INTO friends (muid, friend_uid, state, invited) VALUES (@muid, @other, @state, @now) ON CONFLICT (muid, friend_uid) DO NOTHING", ct,
            ("muid", muid), ("other", other), ("state", state), ("now", Time(now)));
}
