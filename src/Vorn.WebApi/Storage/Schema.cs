namespace Vorn.WebApi.Storage;

/// <summary>
/// The tables, as numbered migrations. A database records the versions it has applied in
/// "schema_version"; a start applies the missing ones in order. Never edit a shipped migration:
/// add the next one.
/// </summary>
public static class Schema
{
    public const string VersionTable =
        "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL PRIMARY KEY, applied TEXT NOT NULL)";

    /// <summary>The migrations in order; entry i brings the schema to version i + 1.</summary>
    /// <param name="identity">The dialect's auto-numbered primary key column type.</param>
    public static IReadOnlyList<string[]> Migrations(string identity) =>
    [
        [
            """
            CREATE TABLE users (
                muid TEXT NOT NULL PRIMARY KEY,
                userkey TEXT NOT NULL,
                platform TEXT NOT NULL,
                nation BIGINT NOT NULL,
                nickname TEXT NOT NULL,
                bestscore INTEGER NOT NULL,
                lastscore INTEGER NOT NULL,
                tankskin INTEGER NOT NULL,
                imgurl TEXT NOT NULL,
                userdata TEXT NOT NULL,
                market_div TEXT NOT NULL,
                version TEXT NOT NULL,
                gamedate TEXT NOT NULL,
                createdate TEXT NOT NULL,
                updatedate TEXT NOT NULL)
            """,
            "CREATE INDEX users_userkey ON users (userkey)",
            "CREATE INDEX users_bestscore ON users (bestscore)",
            """
            CREATE TABLE daily_scores (
                gameday TEXT NOT NULL,
                muid TEXT NOT NULL,
                score INTEGER NOT NULL,
                updated TEXT NOT NULL,
                PRIMARY KEY (gameday, muid))
            """,
            "CREATE INDEX daily_scores_best ON daily_scores (gameday, score DESC, updated, muid)",
            """
            CREATE TABLE friends (
                muid TEXT NOT NULL,
                friend_uid TEXT NOT NULL,
                state TEXT NOT NULL,
                invited TEXT NOT NULL,
                PRIMARY KEY (muid, friend_uid))
            """,
            $"""
            CREATE TABLE gifts (
                seq {identity},
                muid TEXT NOT NULL,
                name TEXT NOT NULL,
                amount INTEGER NOT NULL,
                created TEXT NOT NULL,
                delivered TEXT NULL)
            """,
            "CREATE INDEX gifts_pending ON gifts (muid, delivered)",
            """
            CREATE TABLE coupons (
                code TEXT NOT NULL PRIMARY KEY,
                gold INTEGER NOT NULL,
                gems INTEGER NOT NULL,
                max_uses INTEGER NULL,
                used INTEGER NOT NULL,
                created TEXT NOT NULL)
            """,
            """
            CREATE TABLE coupon_uses (
                code TEXT NOT NULL,
                muid TEXT NOT NULL,
                used_at TEXT NOT NULL,
                PRIMARY KEY (code, muid))
            """,
            "CREATE TABLE service_switches (name TEXT NOT NULL PRIMARY KEY, value INTEGER NOT NULL)",
            $"""
            CREATE TABLE purchases (
                seq {identity},
                user_uid TEXT NULL,
                buytype TEXT NOT NULL,
                productid TEXT NOT NULL,
                price TEXT NOT NULL,
                currency TEXT NOT NULL,
                record TEXT NOT NULL,
                received TEXT NOT NULL)
            """,
            $"""
            CREATE TABLE user_actions (
                seq {identity},
                muid TEXT NOT NULL,
                actiontype TEXT NOT NULL,
                actionname TEXT NOT NULL,
                actionvalue TEXT NOT NULL,
                record TEXT NOT NULL,
                received TEXT NOT NULL)
            """,
        ],
        [
            // Version 2: each user id's installation key hash, bound by its first write, and the
            // number of users at each best score, so a rank is a sum over scores, not a count of users.
            """
            CREATE TABLE user_keys (
                muid TEXT NOT NULL PRIMARY KEY,
                keyhash TEXT NOT NULL,
                bound TEXT NOT NULL)
            """,
            """
            CREATE TABLE score_counts (
                bestscore INTEGER NOT NULL PRIMARY KEY,
                users BIGINT NOT NULL)
            """,
            "INSERT INTO score_counts (bestscore, users) SELECT bestscore, COUNT(*) FROM users GROUP BY bestscore",
        ],
        [
            // Version 3: moving an account to another installation. A move code is kept as a hash,
            // lives a few minutes and is claimed once; the keys an account moved away from are
            // remembered, so their installations learn that the player now plays elsewhere.
            """
            CREATE TABLE account_moves (
                codehash TEXT NOT NULL PRIMARY KEY,
                muid TEXT NOT NULL,
                expires TEXT NOT NULL,
                claimed TEXT NULL)
            """,
            "CREATE INDEX account_moves_muid ON account_moves (muid)",
            """
            CREATE TABLE moved_keys (
                muid TEXT NOT NULL,
                keyhash TEXT NOT NULL,
                moved TEXT NOT NULL,
                PRIMARY KEY (muid, keyhash))
            """,
        ],
        [
            // Version 4: playing with friends. Where each player was last seen (a game server's
            // address, or "" for the menu), kept fresh by the game while it runs and read as gone
            // after a short silence; and invite codes, kept as hashes, that lead to a server for
            // a limited time.
            """
            CREATE TABLE presence (
                muid TEXT NOT NULL PRIMARY KEY,
                server TEXT NOT NULL,
                server_name TEXT NOT NULL,
                seen TEXT NOT NULL)
            """,
            """
            CREATE TABLE invites (
                codehash TEXT NOT NULL PRIMARY KEY,
                muid TEXT NOT NULL,
                server TEXT NOT NULL,
                server_name TEXT NOT NULL,
                expires TEXT NOT NULL)
            """,
            "CREATE INDEX invites_expires ON invites (expires)",
        ],
    ];

    public static int CurrentVersion => Migrations("").Count;
}
