using Microsoft.Data.Sqlite;

namespace Coaster.Backend.Storage;

/// <summary>The database schema as numbered migrations; a database records the last one applied in user_version.</summary>
internal static class SqliteSchema
{
    // Append only: a shipped migration never changes, a new step goes at the end.
    private static readonly string[] _migrations =
    [
        """
        CREATE TABLE profiles (
            id TEXT PRIMARY KEY,
            name TEXT NOT NULL DEFAULT '',
            xp INTEGER NOT NULL,
            level INTEGER NOT NULL,
            cash INTEGER NOT NULL,
            diamonds INTEGER NOT NULL,
            created_at INTEGER NOT NULL
        );
        CREATE INDEX profiles_name ON profiles (name);
        CREATE TABLE anonymous_ids (
            id_hash TEXT PRIMARY KEY,
            profile_id TEXT NOT NULL
        );
        CREATE TABLE email_identities (
            email TEXT PRIMARY KEY,
            profile_id TEXT NOT NULL UNIQUE,
            hash BLOB NOT NULL,
            salt BLOB NOT NULL,
            iterations INTEGER NOT NULL
        );
        CREATE TABLE reset_codes (
            email TEXT NOT NULL,
            code_hash TEXT NOT NULL,
            expires_at INTEGER NOT NULL,
            used INTEGER NOT NULL DEFAULT 0,
            PRIMARY KEY (email, code_hash)
        );
        CREATE TABLE outbox (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            recipient TEXT NOT NULL,
            subject TEXT NOT NULL,
            body TEXT NOT NULL,
            created_at INTEGER NOT NULL,
            sent_at INTEGER
        );
        CREATE TABLE sessions (
            token_hash TEXT PRIMARY KEY,
            profile_id TEXT NOT NULL,
            expires_at INTEGER NOT NULL
        );
        CREATE INDEX sessions_expiry ON sessions (expires_at);
        CREATE TABLE attributes (
            profile_id TEXT NOT NULL,
            key TEXT NOT NULL,
            value TEXT NOT NULL,
            PRIMARY KEY (profile_id, key)
        );
        CREATE TABLE user_stats (
            profile_id TEXT NOT NULL,
            name TEXT NOT NULL,
            value INTEGER NOT NULL,
            PRIMARY KEY (profile_id, name)
        );
        CREATE TABLE global_stats (
            name TEXT PRIMARY KEY,
            value INTEGER NOT NULL
        );
        CREATE TABLE entities (
            id TEXT PRIMARY KEY,
            type TEXT NOT NULL,
            type_lower TEXT NOT NULL,
            indexed_id TEXT,
            owner_id TEXT NOT NULL,
            version INTEGER NOT NULL,
            data TEXT NOT NULL,
            created_at INTEGER NOT NULL,
            updated_at INTEGER NOT NULL
        );
        CREATE INDEX entities_owner ON entities (owner_id, type, created_at);
        CREATE INDEX entities_type ON entities (type, created_at);
        CREATE INDEX entities_index ON entities (indexed_id, created_at);
        CREATE UNIQUE INDEX entities_kept_counter ON entities (type_lower, indexed_id) WHERE type_lower = 'wuxrtstats';
        CREATE TABLE singletons (
            owner_id TEXT NOT NULL,
            type TEXT NOT NULL,
            id TEXT NOT NULL,
            version INTEGER NOT NULL,
            data TEXT NOT NULL,
            created_at INTEGER NOT NULL,
            updated_at INTEGER NOT NULL,
            PRIMARY KEY (owner_id, type)
        );
        CREATE TABLE leaderboard_entries (
            board TEXT NOT NULL,
            player_id TEXT NOT NULL,
            score INTEGER NOT NULL,
            data TEXT NOT NULL,
            posted_at INTEGER NOT NULL,
            PRIMARY KEY (board, player_id)
        );
        CREATE INDEX leaderboard_order ON leaderboard_entries (board, score DESC, posted_at, player_id);
        CREATE TABLE friends (
            profile_id TEXT NOT NULL,
            friend_id TEXT NOT NULL,
            PRIMARY KEY (profile_id, friend_id)
        );
        CREATE TABLE follows (
            follower_id TEXT NOT NULL,
            followee_id TEXT NOT NULL,
            created_at INTEGER NOT NULL,
            PRIMARY KEY (follower_id, followee_id)
        );
        CREATE INDEX follows_followee ON follows (followee_id, created_at);
        """,
        // What each player has done to each ride's counters, so a favourite counts once and repeated views once per window.
        """
        CREATE TABLE ride_marks (
            ride_id TEXT NOT NULL,
            profile_id TEXT NOT NULL,
            fav INTEGER NOT NULL DEFAULT 0,
            viewed_at INTEGER,
            viewed_fav_at INTEGER,
            PRIMARY KEY (ride_id, profile_id)
        );
        """,
        // Sessions know their device, so a profile keeps a few per device; old codes and sessions are found by profile and expiry.
        """
        ALTER TABLE sessions ADD COLUMN device TEXT NOT NULL DEFAULT '';
        CREATE INDEX sessions_profile ON sessions (profile_id, device, expires_at);
        CREATE INDEX reset_codes_expiry ON reset_codes (expires_at);
        """,
        // What each player stores, kept as running totals so a quota check costs the same however much is stored.
        // The follow lists are read from the follows table now, one row per follow, so their singletons go.
        """
        CREATE TABLE player_usage (
            profile_id TEXT PRIMARY KEY,
            entities INTEGER NOT NULL,
            bytes INTEGER NOT NULL
        );
        DELETE FROM singletons WHERE type IN ('following', 'followers');
        INSERT INTO player_usage (profile_id, entities, bytes)
            SELECT owner_id, SUM(n), SUM(b) FROM (
                SELECT owner_id, 1 AS n, length(CAST(data AS BLOB)) AS b FROM entities WHERE type_lower <> 'wuxrtstats'
                UNION ALL
                SELECT owner_id, 1, length(CAST(data AS BLOB)) FROM singletons)
            GROUP BY owner_id;
        """,
        // What "wuxRewardEarnings" may still pay a player: the part earned by the rides at the last gathering, and the
        // bonus bucket in units x 3,600,000 (so an hourly rate refills it exactly, millisecond by millisecond).
        """
        CREATE TABLE earnings_allowance (
            profile_id TEXT PRIMARY KEY,
            earned_cash INTEGER NOT NULL,
            earned_xp INTEGER NOT NULL,
            bonus_cash INTEGER NOT NULL,
            bonus_diamonds INTEGER NOT NULL,
            bonus_xp INTEGER NOT NULL,
            bonus_at INTEGER NOT NULL
        );
        """,
        // What the server has already paid each ride for, in views and favourites of its own counters: the money never
        // depends on figures a player wrote. Existing rides start from their committed figures, held within the counted totals.
        """
        CREATE TABLE ride_payouts (
            ride_id TEXT PRIMARY KEY,
            views INTEGER NOT NULL,
            favs INTEGER NOT NULL
        );
        INSERT INTO ride_payouts (ride_id, views, favs)
            SELECT r.id,
                MAX(0, MIN(COALESCE(CAST(json_extract(r.data, '$.commitedViewsTotal') AS INTEGER), 0), COALESCE(CAST(json_extract(c.data, '$.viewsTotal') AS INTEGER), 0))),
                MAX(0, MIN(COALESCE(CAST(json_extract(r.data, '$.commitedFavs') AS INTEGER), 0), COALESCE(CAST(json_extract(c.data, '$.favs') AS INTEGER), 0)))
            FROM entities r JOIN entities c ON c.type_lower = 'wuxrtstats' AND c.indexed_id = r.id
            WHERE r.type_lower = 'wuxride' AND json_valid(r.data) AND json_valid(c.data);
        CREATE TABLE health (
            id INTEGER PRIMARY KEY,
            checked_at INTEGER NOT NULL
        );
        """,
    ];

    public static int LatestVersion => _migrations.Length;

    /// <summary>Brings the database up to <paramref name="target"/> (default: the latest), one migration per transaction.</summary>
    public static void Migrate(SqliteConnection connection, int? target = null)
    {
        var current = Convert.ToInt32(Scalar(connection, "PRAGMA user_version;"), System.Globalization.CultureInfo.InvariantCulture);
        if (current > _migrations.Length)
            throw new InvalidOperationException($"The database has schema version {current}, newer than this server's {_migrations.Length}.");
        for (var version = current; version < (target ?? _migrations.Length); version++)
        {
            using var tx = connection.BeginTransaction();
            using (var cmd = connection.CreateCommand())
            {
                cmd.Transaction = tx;
                cmd.CommandText = _migrations[version] + $"\nPRAGMA user_version = {version + 1};";
                cmd.ExecuteNonQuery();
            }
            tx.Commit();
        }
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }
}
