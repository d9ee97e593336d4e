/*
 * Runs the storage operations as SQL on one SQLite connection, for the writer thread and for
 * pooled readers alike. The store puts a transaction on a slot, hands a SqliteStoreTx over that
 * slot to the caller's work, and commits afterwards; nothing here begins, commits or rolls back a
 * transaction. An operation passes its SQL and values to a few small helpers, which fetch the
 * cached command for that text, bind the values in order as $1, $2 and so on, and map rows by
 * column position. Because commands are shared per slot, a slot serves one caller at a time, and a
 * result has to be read out and closed before the same SQL runs again. An exception is left to the
 * store, which undoes the work.
 */
using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Coaster.Backend.Storage;

/// <summary>One open connection with its prepared commands, reused across transactions.</summary>
internal sealed class SqliteSlot(SqliteConnection connection) : IDisposable
{
    /// <summary>
    /// Nothing is evicted before Dispose, so the number of distinct SQL texts has to stay small.
    /// Binding values instead of writing them into the text is what keeps it so.
    /// </summary>
    private readonly Dictionary<string, SqliteCommand> _commands = new(StringComparer.Ordinal);

    public SqliteConnection Connection { get; } = connection;
    /// <summary>
    /// Set by the store when a transaction begins and back to null when it ends. Commands take it
    /// over at the moment they are requested, so it must be in place before any operation runs.
    /// </summary>
    public SqliteTransaction? Transaction { get; set; }

    // Commands stay prepared as long as their text does not change, so each SQL text gets one command for life.
    public SqliteCommand Command(string sql)
    {
        if (!_commands.TryGetValue(sql, out var cmd))
        {
            cmd = Connection.CreateCommand();
            cmd.CommandText = sql;
            _commands[sql] = cmd;
        }
        // A cached command outlives the transaction it was last used in, and the provider refuses
        // to run one whose transaction is not the connection's current one. So it is set again on
        // each request.
        cmd.Transaction = Transaction;
        // The previous call's values are still attached; without clearing them, the next bind
        // would add a second $1 beside the old one.
        cmd.Parameters.Clear();
        return cmd;
    }

    /// <summary>
    /// For fixed statements without parameters, such as the writer's savepoint commands. The
    /// command is made and disposed on the spot and does not enter the cache.
    /// </summary>
    public void Execute(string sql)
    {
        using var cmd = Connection.CreateCommand();
        cmd.Transaction = Transaction;
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Commands go before the connection, since their prepared statements belong to it.
    /// </summary>
    public void Dispose()
    {
        foreach (var cmd in _commands.Values) cmd.Dispose();
        _commands.Clear();
        Connection.Dispose();
    }
}

/// <summary>The SQL of every storage operation, run inside the slot's current transaction. Values only ever travel as bound parameters.</summary>
internal sealed class SqliteStoreTx(SqliteSlot slot) : IStoreWriter
{
    // Parameter names made once rather than on every call.
    private static readonly string[] _names = [.. Enumerable.Range(1, 16).Select(i => "$" + i.ToString(CultureInfo.InvariantCulture))];

    /// <summary>
    /// The position in args decides the name: the first value is $1, the second $2. The SQL may use
    /// a number twice or out of order, but the values must be passed in numeric order.
    /// </summary>
    private SqliteCommand Cmd(string sql, params object?[] args)
    {
        var cmd = slot.Command(sql);
        // A null value becomes DBNull, because the provider does not accept a plain null as a
        // parameter value. Past the sixteen ready-made names the name is built on the spot, which
        // a listing with many conditions can reach.
        for (var i = 0; i < args.Length; i++)
            cmd.Parameters.AddWithValue(i < _names.Length ? _names[i] : "$" + (i + 1).ToString(CultureInfo.InvariantCulture), args[i] ?? DBNull.Value);
        return cmd;
    }

    /// <summary>
    /// Answers the number of rows the statement touched. The methods that return bool compare this
    /// count to tell whether anything matched.
    /// </summary>
    private int Exec(string sql, params object?[] args) => Cmd(sql, args).ExecuteNonQuery();

    /// <summary>
    /// Maps the first row and ignores further ones; null means there was no row, which is why T
    /// must be a class. The reader is closed on return, so the same SQL can run again at once.
    /// </summary>
    private T? One<T>(string sql, Func<SqliteDataReader, T> map, params object?[] args) where T : class
    {
        using var r = Cmd(sql, args).ExecuteReader();
        return r.Read() ? map(r) : null;
    }

    /// <summary>
    /// Reads all rows into memory before returning, so callers can change the same table or run
    /// further commands while they go through the list.
    /// </summary>
    private List<T> Many<T>(string sql, Func<SqliteDataReader, T> map, params object?[] args)
    {
        var list = new List<T>();
        using var r = Cmd(sql, args).ExecuteReader();
        while (r.Read()) list.Add(map(r));
        return list;
    }

    /// <summary>
    /// No row at all counts as 0, but a row holding NULL would make the conversion throw. Queries
    /// whose aggregate can be NULL therefore wrap it in COALESCE, as LatestFollow does.
    /// </summary>
    private long LongScalar(string sql, params object?[] args) => Convert.ToInt64(Cmd(sql, args).ExecuteScalar() ?? 0L, CultureInfo.InvariantCulture);

    private static string? NullableString(SqliteDataReader r, int i) => r.IsDBNull(i) ? null : r.GetString(i);

    // ---- profiles and identities

    private static ProfileRow MapProfile(SqliteDataReader r) =>
        new(r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetInt32(3), r.GetInt64(4), r.GetInt64(5), r.GetInt64(6));

    public ProfileRow? GetProfile(string profileId) =>
        One("SELECT id, name, xp, level, cash, diamonds, created_at FROM profiles WHERE id = $1", MapProfile, profileId);

    public string? GetProfileIdByAnonymousId(string anonymousIdHash) =>
        One("SELECT profile_id FROM anonymous_ids WHERE id_hash = $1", r => r.GetString(0), anonymousIdHash);

    private static EmailIdentityRow MapEmail(SqliteDataReader r) =>
        new(r.GetString(0), r.GetString(1), (byte[])r[2], (byte[])r[3], r.GetInt32(4));

    public EmailIdentityRow? GetEmailIdentity(string email) =>
        One("SELECT email, profile_id, hash, salt, iterations FROM email_identities WHERE email = $1", MapEmail, email);

    public EmailIdentityRow? GetEmailIdentityOfProfile(string profileId) =>
        One("SELECT email, profile_id, hash, salt, iterations FROM email_identities WHERE profile_id = $1", MapEmail, profileId);

    /// <summary>
    /// Reads the number that SqliteSchema.Migrate writes in the same transaction as each migration.
    /// </summary>
    public int GetSchemaVersion() => (int)LongScalar("PRAGMA user_version;");

    public SessionRow? GetSession(string tokenHash) =>
        One("SELECT token_hash, profile_id, expires_at, device FROM sessions WHERE token_hash = $1",
            r => new SessionRow(r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetString(3)), tokenHash);

    public void InsertProfile(ProfileRow p) =>
        Exec("INSERT INTO profiles (id, name, xp, level, cash, diamonds, created_at) VALUES ($1, $2, $3, $4, $5, $6, $7)",
            p.Id, p.Name, p.Experience, p.Level, p.Cash, p.Diamonds, p.CreatedAt);

    /// <summary>
    /// Overwrites all the figures with those of the row passed in, so the caller should have read
    /// the profile in the same write, or it would undo changes made in between. The creation time
    /// stays, and an unknown id changes nothing without an error.
    /// </summary>
    public void UpdateProfile(ProfileRow p) =>
        Exec("UPDATE profiles SET name = $2, xp = $3, level = $4, cash = $5, diamonds = $6 WHERE id = $1",
            p.Id, p.Name, p.Experience, p.Level, p.Cash, p.Diamonds);

    /// <summary>
    /// An id that is already bound moves to the new profile instead of failing.
    /// </summary>
    public void BindAnonymousId(string anonymousIdHash, string profileId) =>
        Exec("INSERT INTO anonymous_ids (id_hash, profile_id) VALUES ($1, $2) ON CONFLICT (id_hash) DO UPDATE SET profile_id = excluded.profile_id",
            anonymousIdHash, profileId);

    /// <summary>
    /// Both the address and the profile id are unique in the table, so a second identity for either
    /// one throws and the caller's write is undone.
    /// </summary>
    public void InsertEmailIdentity(EmailIdentityRow e) =>
        Exec("INSERT INTO email_identities (email, profile_id, hash, salt, iterations) VALUES ($1, $2, $3, $4, $5)",
            e.Email, e.ProfileId, e.Hash, e.Salt, e.Iterations);

    public void DeleteEmailIdentity(string email) => Exec("DELETE FROM email_identities WHERE email = $1", email);

    public void UpdatePassword(string email, byte[] hash, byte[] salt, int iterations) =>
        Exec("UPDATE email_identities SET hash = $2, salt = $3, iterations = $4 WHERE email = $1", email, hash, salt, iterations);

    /// <summary>
    /// Issuing the same code again for an address replaces its row, which sets used back to 0 and
    /// gives it the new expiry.
    /// </summary>
    public void InsertResetCode(string email, string codeHash, long expiresAt) =>
        Exec("INSERT OR REPLACE INTO reset_codes (email, code_hash, expires_at, used) VALUES ($1, $2, $3, 0)", email, codeHash, expiresAt);

    /// <summary>
    /// Check and use are one UPDATE, so a code cannot be taken twice: the second try finds used =
    /// 1, touches no row and answers false. The expiry is exclusive: a code with expires_at 1000
    /// still works at 999 and no longer at 1000, the moment from which DeleteExpiredResetCodes
    /// removes it.
    /// </summary>
    public bool TakeResetCode(string email, string codeHash, long now) =>
        Exec("UPDATE reset_codes SET used = 1 WHERE email = $1 AND code_hash = $2 AND used = 0 AND expires_at > $3", email, codeHash, now) == 1;

    /// <summary>
    /// Applies the same conditions as TakeResetCode. When asked in an earlier transaction the
    /// answer may be outdated by the time the code is used, so TakeResetCode has the last word.
    /// </summary>
    public bool IsResetCodeLive(string email, string codeHash, long now) =>
        LongScalar("SELECT COUNT(*) FROM reset_codes WHERE email = $1 AND code_hash = $2 AND used = 0 AND expires_at > $3", email, codeHash, now) == 1;

    public void DeleteExpiredResetCodes(long now) => Exec("DELETE FROM reset_codes WHERE expires_at <= $1", now);

    public void InsertOutbox(string recipient, string subject, string body, long createdAt) =>
        Exec("INSERT INTO outbox (recipient, subject, body, created_at) VALUES ($1, $2, $3, $4)", recipient, subject, body, createdAt);

    public void InsertSession(SessionRow s) =>
        Exec("INSERT INTO sessions (token_hash, profile_id, expires_at, device) VALUES ($1, $2, $3, $4)", s.TokenHash, s.ProfileId, s.ExpiresAt, s.Device);

    /// <summary>
    /// Newest means the latest expiry, with the later inserted row first on a tie, so a session
    /// that was extended counts as newer. With five sessions and keep 3, the two that expire first
    /// are dropped. LIMIT -1 stands for no limit and is there because SQLite allows OFFSET only
    /// after a LIMIT.
    /// </summary>
    public IReadOnlyList<string> TrimDeviceSessions(string profileId, string device, int keep)
    {
        var dropped = Many("SELECT token_hash FROM sessions WHERE profile_id = $1 AND device = $2 ORDER BY expires_at DESC, rowid DESC LIMIT -1 OFFSET $3",
            r => r.GetString(0), profileId, device, keep);
        foreach (var hash in dropped) Exec("DELETE FROM sessions WHERE token_hash = $1", hash);
        return dropped;
    }

    public IReadOnlyList<string> TrimProfileSessions(string profileId, int keep)
    {
        var dropped = Many("SELECT token_hash FROM sessions WHERE profile_id = $1 ORDER BY expires_at DESC, rowid DESC LIMIT -1 OFFSET $2",
            r => r.GetString(0), profileId, keep);
        foreach (var hash in dropped) Exec("DELETE FROM sessions WHERE token_hash = $1", hash);
        return dropped;
    }

    /// <summary>
    /// Without COALESCE a null exceptTokenHash would make the comparison NULL for each row, and no
    /// session would be deleted.
    /// </summary>
    public void DeleteSessionsOfProfile(string profileId, string? exceptTokenHash) =>
        Exec("DELETE FROM sessions WHERE profile_id = $1 AND token_hash <> COALESCE($2, '')", profileId, exceptTokenHash);

    public void DeleteResetCodes(string email) => Exec("DELETE FROM reset_codes WHERE email = $1", email);

    /// <summary>
    /// MAX keeps a later expiry that is already stored, so a call with an earlier time never
    /// shortens a session. The row counts as touched even when its value stays the same, so false
    /// means the session does not exist.
    /// </summary>
    public bool ExtendSession(string tokenHash, long expiresAt) =>
        Exec("UPDATE sessions SET expires_at = MAX(expires_at, $2) WHERE token_hash = $1", tokenHash, expiresAt) == 1;

    public void DeleteExpiredSessions(long now) => Exec("DELETE FROM sessions WHERE expires_at <= $1", now);

    // ---- attributes and statistics

    private Dictionary<string, T> Map<T>(string sql, Func<SqliteDataReader, T> value, params object?[] args)
    {
        // The first column is the key, compared ordinally, and the mapper reads from column 1 on.
        // A repeated key would keep its last row, but the queries used here select a key that is
        // unique in their result.
        var map = new Dictionary<string, T>(StringComparer.Ordinal);
        using var r = Cmd(sql, args).ExecuteReader();
        while (r.Read()) map[r.GetString(0)] = value(r);
        return map;
    }

    public IReadOnlyDictionary<string, string> GetAttributes(string profileId) =>
        Map("SELECT key, value FROM attributes WHERE profile_id = $1 ORDER BY key", r => r.GetString(1), profileId);

    public IReadOnlyDictionary<string, long> GetUserStats(string profileId) =>
        Map("SELECT name, value FROM user_stats WHERE profile_id = $1 ORDER BY name", r => r.GetInt64(1), profileId);

    public IReadOnlyDictionary<string, long> GetGlobalStats() =>
        Map("SELECT name, value FROM global_stats ORDER BY name", r => r.GetInt64(1));

    public void SetAttribute(string profileId, string key, string value) =>
        Exec("INSERT INTO attributes (profile_id, key, value) VALUES ($1, $2, $3) ON CONFLICT (profile_id, key) DO UPDATE SET value = excluded.value",
            profileId, key, value);

    public void DeleteAttribute(string profileId, string key) =>
        Exec("DELETE FROM attributes WHERE profile_id = $1 AND key = $2", profileId, key);

    /// <summary>
    /// The first call stores delta itself, later ones add to it: 5 and then -2 give 5 and 3. SQLite
    /// does the adding and returns the new total, so no separate read is needed. Nothing holds the
    /// value at or above zero.
    /// </summary>
    public long AddUserStat(string profileId, string name, long delta) =>
        LongScalar("INSERT INTO user_stats (profile_id, name, value) VALUES ($1, $2, $3) ON CONFLICT (profile_id, name) DO UPDATE SET value = value + excluded.value RETURNING value",
            profileId, name, delta);

    public long AddGlobalStat(string name, long delta) =>
        LongScalar("INSERT INTO global_stats (name, value) VALUES ($1, $2) ON CONFLICT (name) DO UPDATE SET value = value + excluded.value RETURNING value",
            name, delta);

    // ---- entities and singletons

    private const string EntityColumns = "id, type, indexed_id, owner_id, version, data, created_at, updated_at";

    /// <summary>
    /// Reads by position, so EntityColumns and the column lists of the singleton queries must keep
    /// exactly this order.
    /// </summary>
    private static EntityRow MapEntity(SqliteDataReader r) =>
        new(r.GetString(0), r.GetString(1), NullableString(r, 2), r.GetString(3), r.GetInt64(4), r.GetString(5), r.GetInt64(6), r.GetInt64(7));

    public EntityRow? GetEntity(string entityId) =>
        One($"SELECT {EntityColumns} FROM entities WHERE id = $1", MapEntity, entityId);

    /// <summary>
    /// Singletons have no indexed id; the NULL fills that column so that MapEntity fits both
    /// tables.
    /// </summary>
    public EntityRow? GetSingleton(string ownerId, string entityType) =>
        One("SELECT id, type, NULL, owner_id, version, data, created_at, updated_at FROM singletons WHERE owner_id = $1 AND type = $2",
            MapEntity, ownerId, entityType);

    /// <summary>
    /// Conditions that are null in the filter are left out, and the rest must all hold. The type is
    /// compared exactly here, unlike in FindEntityByTypeAndIndex, which ignores case.
    /// </summary>
    public (IReadOnlyList<EntityRow> Entities, bool More) ListEntities(EntityFilter filter, int maxReturn, long maxBytes)
    {
        var sql = new StringBuilder($"SELECT {EntityColumns} FROM entities WHERE 1 = 1");
        var args = new List<object?>();
        // Adds the value and answers its parameter name. The name is the count after adding, so it
        // matches the number Cmd gives the same position in args.
        string Bind(object? value)
        {
            args.Add(value);
            return "$" + args.Count.ToString(CultureInfo.InvariantCulture);
        }
        if (filter.EntityType != null) sql.Append(" AND type = ").Append(Bind(filter.EntityType));
        if (filter.OwnerId != null) sql.Append(" AND owner_id = ").Append(Bind(filter.OwnerId));
        if (filter.IndexedId != null) sql.Append(" AND indexed_id = ").Append(Bind(filter.IndexedId));
        // Paths and values are bound like everything else; only the number of conditions shapes the text.
        foreach (var (path, value) in filter.DataEquals)
        {
            // A null value matches both a missing path and a JSON null, since json_extract yields
            // NULL for either. Otherwise the types must agree too: a JSON number 5 does not equal
            // the bound text "5".
            sql.Append(" AND json_extract(data, ").Append(Bind(path)).Append(')');
            if (value == null) sql.Append(" IS NULL");
            else sql.Append(" = ").Append(Bind(value));
        }
        // One row more than asked tells whether more follow.
        sql.Append(" ORDER BY created_at, rowid LIMIT ").Append(Bind(maxReturn + 1));
        var list = new List<EntityRow>();
        long bytes = 0;
        using var r = Cmd(sql.ToString(), [.. args]).ExecuteReader();
        while (r.Read())
        {
            // Reaching this with a full list means the extra row exists; it is not mapped or
            // returned. With maxReturn 0 a single match gives an empty list and More true.
            if (list.Count == maxReturn) return (list, true);
            var entity = MapEntity(r);
            // Counts UTF-8 bytes, and counts the row before deciding on it. With maxBytes 100 and
            // rows of 80 and 30 bytes, the second brings the sum to 110, so the first is returned
            // alone with More true. The first row passes whatever its size, so a caller can always
            // get past a large entity.
            bytes += Encoding.UTF8.GetByteCount(entity.DataJson);
            // The rows past the byte bound stay unread, so a listing of large entities costs its cap, not its matches.
            if (list.Count > 0 && bytes > maxBytes) return (list, true);
            list.Add(entity);
        }
        return (list, false);
    }

    /// <summary>
    /// A player without a row has stored nothing yet and gets zeros, not null.
    /// </summary>
    public PlayerUsage GetUsage(string profileId) =>
        One("SELECT entities, bytes FROM player_usage WHERE profile_id = $1", r => new PlayerUsage(r.GetInt64(0), r.GetInt64(1)), profileId)
        ?? new PlayerUsage(0, 0);

    /// <summary>
    /// Totals stop at zero: 2 entities and 100 bytes changed by -1 and -150 give 1 and 0. The
    /// update adds $2 and $3 and not the excluded values, because those have already been raised to
    /// zero and a negative change would be lost. The entity and singleton methods do not touch
    /// these totals; the caller reports each change here, in the same write.
    /// </summary>
    public PlayerUsage AddUsage(string profileId, long entities, long bytes) =>
        One("""
            INSERT INTO player_usage (profile_id, entities, bytes) VALUES ($1, MAX($2, 0), MAX($3, 0))
            ON CONFLICT (profile_id) DO UPDATE SET entities = MAX(entities + $2, 0), bytes = MAX(bytes + $3, 0)
            RETURNING entities, bytes
            """, r => new PlayerUsage(r.GetInt64(0), r.GetInt64(1)), profileId, entities, bytes)!;

    /// <summary>
    /// Covers follows made by the profile and follows it received. MAX over no rows is NULL, which
    /// COALESCE turns into 0.
    /// </summary>
    public long LatestFollow(string profileId) =>
        LongScalar("SELECT COALESCE(MAX(created_at), 0) FROM follows WHERE follower_id = $1 OR followee_id = $1", profileId);

    /// <summary>
    /// Matches the type without regard to case, through the lowered copy that InsertEntity stores,
    /// and takes the oldest entity when several match.
    /// </summary>
    public EntityRow? FindEntityByTypeAndIndex(string entityType, string indexedId) =>
        One($"SELECT {EntityColumns} FROM entities WHERE type_lower = $1 AND indexed_id = $2 ORDER BY created_at LIMIT 1",
            MapEntity, entityType.ToLowerInvariant(), indexedId);

    public RideMark? GetRideMark(string rideId, string profileId) =>
        One("SELECT fav, viewed_at, viewed_fav_at FROM ride_marks WHERE ride_id = $1 AND profile_id = $2",
            r => new RideMark(r.GetInt64(0) != 0, r.IsDBNull(1) ? null : r.GetInt64(1), r.IsDBNull(2) ? null : r.GetInt64(2)), rideId, profileId);

    /// <summary>
    /// Replaces the whole mark: a null time clears the stored one, so callers must carry over the
    /// values they want to keep.
    /// </summary>
    public void SetRideMark(string rideId, string profileId, RideMark mark) =>
        Exec("""
            INSERT INTO ride_marks (ride_id, profile_id, fav, viewed_at, viewed_fav_at) VALUES ($1, $2, $3, $4, $5)
            ON CONFLICT (ride_id, profile_id) DO UPDATE SET fav = excluded.fav, viewed_at = excluded.viewed_at, viewed_fav_at = excluded.viewed_fav_at
            """, rideId, profileId, mark.Fav ? 1 : 0, mark.ViewedAt, mark.ViewedFavAt);

    public EarningsAllowanceRow? GetEarningsAllowance(string profileId) =>
        One("SELECT profile_id, earned_cash, earned_xp, bonus_cash, bonus_diamonds, bonus_xp, bonus_at FROM earnings_allowance WHERE profile_id = $1",
            r => new EarningsAllowanceRow(r.GetString(0), r.GetInt64(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4), r.GetInt64(5), r.GetInt64(6)), profileId);

    /// <summary>
    /// Stores the amounts as given and adds nothing, so the caller computes the new balances from
    /// GetEarningsAllowance within the same write.
    /// </summary>
    public void SetEarningsAllowance(EarningsAllowanceRow a) =>
        Exec("""
            INSERT INTO earnings_allowance (profile_id, earned_cash, earned_xp, bonus_cash, bonus_diamonds, bonus_xp, bonus_at) VALUES ($1, $2, $3, $4, $5, $6, $7)
            ON CONFLICT (profile_id) DO UPDATE SET earned_cash = excluded.earned_cash, earned_xp = excluded.earned_xp, bonus_cash = excluded.bonus_cash,
                bonus_diamonds = excluded.bonus_diamonds, bonus_xp = excluded.bonus_xp, bonus_at = excluded.bonus_at
            """, a.ProfileId, a.EarnedCash, a.EarnedXp, a.BonusCash, a.BonusDiamonds, a.BonusXp, a.BonusAt);

    /// <summary>
    /// Payout rows do not name an owner, so the join finds it through the ride's entity. A ride
    /// without a payout row is absent from the result.
    /// </summary>
    public IReadOnlyDictionary<string, RidePayout> GetRidePayouts(string ownerId) =>
        Map("""
            SELECT p.ride_id, p.views, p.favs FROM ride_payouts p JOIN entities e ON e.id = p.ride_id
            WHERE e.owner_id = $1 AND e.type_lower = 'wuxride'
            """, r => new RidePayout(r.GetInt64(1), r.GetInt64(2)), ownerId);

    /// <summary>
    /// The figures are totals that replace the stored ones, not increments.
    /// </summary>
    public void SetRidePayout(string rideId, RidePayout payout) =>
        Exec("INSERT INTO ride_payouts (ride_id, views, favs) VALUES ($1, $2, $3) ON CONFLICT (ride_id) DO UPDATE SET views = excluded.views, favs = excluded.favs",
            rideId, payout.Views, payout.Favs);

    /// <summary>
    /// Rewrites one row with id 1, so repeated health checks do not grow the table.
    /// </summary>
    public void TouchHealth(long now) =>
        Exec("INSERT INTO health (id, checked_at) VALUES (1, $1) ON CONFLICT (id) DO UPDATE SET checked_at = excluded.checked_at", now);

    /// <summary>
    /// The type is stored twice, as given and lowered, and lookups without regard to case rely on
    /// the lowered copy. For the type the schema's partial unique index names, a second entity with
    /// the same indexed id throws.
    /// </summary>
    public void InsertEntity(EntityRow e) =>
        Exec("INSERT INTO entities (id, type, type_lower, indexed_id, owner_id, version, data, created_at, updated_at) VALUES ($1, $2, $3, $4, $5, $6, $7, $8, $9)",
            e.EntityId, e.EntityType, e.EntityType.ToLowerInvariant(), e.IndexedId, e.OwnerId, e.Version, e.DataJson, e.CreatedAt, e.UpdatedAt);

    /// <summary>
    /// The version is written as given and not compared with the stored one; a caller that expects
    /// a certain version must check it in the same write. An unknown id changes nothing.
    /// </summary>
    public void UpdateEntity(string entityId, string dataJson, long version, long updatedAt) =>
        Exec("UPDATE entities SET data = $2, version = $3, updated_at = $4 WHERE id = $1", entityId, dataJson, version, updatedAt);

    /// <summary>
    /// The payout row shares the ride's id and goes with it. For an entity that has none, the
    /// second statement matches nothing.
    /// </summary>
    public void DeleteEntity(string entityId)
    {
        Exec("DELETE FROM entities WHERE id = $1", entityId);
        Exec("DELETE FROM ride_payouts WHERE ride_id = $1", entityId);
    }

    /// <summary>
    /// The new GUID is used only when the row is inserted, with version 1. On a conflict the id and
    /// creation time stay and the version goes up by one, and RETURNING hands back the row as
    /// stored in either case.
    /// </summary>
    public EntityRow UpsertSingleton(string ownerId, string entityType, string dataJson, long now) =>
        One("""
            INSERT INTO singletons (owner_id, type, id, version, data, created_at, updated_at) VALUES ($1, $2, $3, 1, $4, $5, $5)
            ON CONFLICT (owner_id, type) DO UPDATE SET data = excluded.data, version = version + 1, updated_at = excluded.updated_at
            RETURNING id, type, NULL, owner_id, version, data, created_at, updated_at
            """, MapEntity, ownerId, entityType, Guid.NewGuid().ToString(), dataJson, now)!;

    public void DeleteSingleton(string ownerId, string entityType) =>
        Exec("DELETE FROM singletons WHERE owner_id = $1 AND type = $2", ownerId, entityType);

    // ---- leaderboards: best score first, then the earlier post, then the player id, so every entry has one rank

    private static LeaderboardRow MapEntry(SqliteDataReader r, long rank) =>
        new(r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetString(3), r.GetInt64(4), rank);

    /// <summary>
    /// The rank is one more than the number of entries ahead. With scores 300, 200 posted at 10 and
    /// 200 posted at 20, the last has two ahead and ranks 3. The comparison must mirror the ORDER
    /// BY of GetLeaderboardRange, or the two would disagree about ranks. A player without a profile
    /// still shows, with an empty name.
    /// </summary>
    public LeaderboardRow? GetLeaderboardEntry(string leaderboardId, string playerId)
    {
        var entry = One("""
            SELECT e.player_id, COALESCE(p.name, ''), e.score, e.data, e.posted_at FROM leaderboard_entries e
            LEFT JOIN profiles p ON p.id = e.player_id WHERE e.board = $1 AND e.player_id = $2
            """, r => MapEntry(r, 0), leaderboardId, playerId);
        if (entry == null) return null;
        var ahead = LongScalar("""
            SELECT COUNT(*) FROM leaderboard_entries WHERE board = $1
            AND (score > $2 OR (score = $2 AND (posted_at < $3 OR (posted_at = $3 AND player_id < $4))))
            """, leaderboardId, entry.Score, entry.PostedAt, entry.PlayerId);
        return entry with { Rank = ahead + 1 };
    }

    /// <summary>
    /// Needs firstRank of at least 1. For firstRank 11 and count 5 it skips 10 rows and numbers the
    /// rest 11 to 15; the counter works because Many maps each row once, in query order. A negative
    /// count would lift the limit.
    /// </summary>
    public IReadOnlyList<LeaderboardRow> GetLeaderboardRange(string leaderboardId, long firstRank, int count)
    {
        var rank = firstRank;
        return Many("""
            SELECT e.player_id, COALESCE(p.name, ''), e.score, e.data, e.posted_at FROM leaderboard_entries e
            LEFT JOIN profiles p ON p.id = e.player_id WHERE e.board = $1
            ORDER BY e.score DESC, e.posted_at, e.player_id LIMIT $2 OFFSET $3
            """, r => MapEntry(r, rank++), leaderboardId, count, firstRank - 1);
    }

    public long CountLeaderboard(string leaderboardId) =>
        LongScalar("SELECT COUNT(*) FROM leaderboard_entries WHERE board = $1", leaderboardId);

    /// <summary>
    /// Replaces the entry even when the new score is lower, so keeping a best score is up to the
    /// caller. The new post time counts for ties.
    /// </summary>
    public void UpsertLeaderboardEntry(string leaderboardId, string playerId, long score, string dataJson, long postedAt) =>
        Exec("""
            INSERT INTO leaderboard_entries (board, player_id, score, data, posted_at) VALUES ($1, $2, $3, $4, $5)
            ON CONFLICT (board, player_id) DO UPDATE SET score = excluded.score, data = excluded.data, posted_at = excluded.posted_at
            """, leaderboardId, playerId, score, dataJson, postedAt);

    public bool DeleteLeaderboardEntry(string leaderboardId, string playerId) =>
        Exec("DELETE FROM leaderboard_entries WHERE board = $1 AND player_id = $2", leaderboardId, playerId) > 0;

    // ---- friends, search, follows

    private static UserSummary MapUser(SqliteDataReader r) => new(r.GetString(0), r.GetString(1));

    /// <summary>
    /// Friends without a profile row drop out of the join, while CountFriends counts the plain rows
    /// and can therefore be higher.
    /// </summary>
    public IReadOnlyList<UserSummary> ListFriends(string profileId, int max) =>
        Many("SELECT p.id, p.name FROM friends f JOIN profiles p ON p.id = f.friend_id WHERE f.profile_id = $1 ORDER BY p.name, p.id LIMIT $2",
            MapUser, profileId, max);

    /// <summary>
    /// Finds the text anywhere in the name; SQLite's LIKE ignores case for ASCII letters only.
    /// Empty text matches each profile that has a name. EscapeLike turns 50%_a into 50\%\_a, and it
    /// must double backslashes first, or it would double the ones it adds itself.
    /// </summary>
    public IReadOnlyList<UserSummary> SearchUsersByName(string nameContains, int max) =>
        Many(@"SELECT id, name FROM profiles WHERE name <> '' AND name LIKE $1 ESCAPE '\' ORDER BY name, id LIMIT $2",
            MapUser, "%" + EscapeLike(nameContains) + "%", max);

    /// <summary>Makes user text match itself only: the LIKE wildcards and the escape character lose their meaning.</summary>
    internal static string EscapeLike(string text) =>
        text.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("%", "\\%", StringComparison.Ordinal).Replace("_", "\\_", StringComparison.Ordinal);

    /// <summary>
    /// Ids without a profile are left out of the result, so callers must expect missing keys; a
    /// profile with an empty name is still included.
    /// </summary>
    public IReadOnlyDictionary<string, string> GetProfileNames(IReadOnlyCollection<string> profileIds)
    {
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var id in profileIds)
        {
            var name = One("SELECT name FROM profiles WHERE id = $1", r => r.GetString(0), id);
            if (name != null) names[id] = name;
        }
        return names;
    }

    /// <summary>
    /// Oldest follows come first, so when there are more than max, the newest are the ones left
    /// out.
    /// </summary>
    public IReadOnlyList<string> ListFollowing(string profileId, int max) =>
        Many("SELECT followee_id FROM follows WHERE follower_id = $1 ORDER BY created_at, rowid LIMIT $2", r => r.GetString(0), profileId, max);

    public IReadOnlyList<string> ListFollowers(string profileId, int max) =>
        Many("SELECT follower_id FROM follows WHERE followee_id = $1 ORDER BY created_at, rowid LIMIT $2", r => r.GetString(0), profileId, max);

    public int CountFollowers(string profileId) => (int)LongScalar("SELECT COUNT(*) FROM follows WHERE followee_id = $1", profileId);
    public int CountFollowing(string profileId) => (int)LongScalar("SELECT COUNT(*) FROM follows WHERE follower_id = $1", profileId);
    public int CountFriends(string profileId) => (int)LongScalar("SELECT COUNT(*) FROM friends WHERE profile_id = $1", profileId);

    /// <summary>
    /// Writes one direction only; a mutual friendship takes a second call with the ids swapped.
    /// False means the row was there already.
    /// </summary>
    public bool AddFriend(string profileId, string friendId) =>
        Exec("INSERT OR IGNORE INTO friends (profile_id, friend_id) VALUES ($1, $2)", profileId, friendId) > 0;

    public bool RemoveFriend(string profileId, string friendId) =>
        Exec("DELETE FROM friends WHERE profile_id = $1 AND friend_id = $2", profileId, friendId) > 0;

    /// <summary>
    /// A repeated follow is ignored and answers false. It keeps its first time, so neither its
    /// place in the lists nor LatestFollow moves.
    /// </summary>
    public bool AddFollow(string followerId, string followeeId, long now) =>
        Exec("INSERT OR IGNORE INTO follows (follower_id, followee_id, created_at) VALUES ($1, $2, $3)", followerId, followeeId, now) > 0;

    public bool RemoveFollow(string followerId, string followeeId) =>
        Exec("DELETE FROM follows WHERE follower_id = $1 AND followee_id = $2", followerId, followeeId) > 0;
}
