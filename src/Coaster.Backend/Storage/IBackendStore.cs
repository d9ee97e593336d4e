namespace Coaster.Backend.Storage;

/// <summary>The backend's storage. Each <see cref="Read{T}"/> or <see cref="Write{T}"/> runs as one transaction.</summary>
/// <remarks>
/// A write either commits as a whole and is then acknowledged, or changes nothing: an exception thrown by
/// <paramref name="work"/> undoes everything it did. Writes may be grouped with other callers' writes into one
/// commit, so <paramref name="work"/> must not block on anything but the store.
/// </remarks>
public interface IBackendStore : IDisposable
{
    Task<T> Read<T>(Func<IStoreReader, T> work);
    Task<T> Write<T>(Func<IStoreWriter, T> work);
}

public interface IStoreReader
{
    /// <summary>The schema version the database is at.</summary>
    int GetSchemaVersion();

    ProfileRow? GetProfile(string profileId);
    string? GetProfileIdByAnonymousId(string anonymousIdHash);
    EmailIdentityRow? GetEmailIdentity(string email);
    EmailIdentityRow? GetEmailIdentityOfProfile(string profileId);
    SessionRow? GetSession(string tokenHash);
    /// <summary>Whether the code is live (unused, unexpired) for the address; reading it uses nothing up.</summary>
    bool IsResetCodeLive(string email, string codeHash, long now);

    IReadOnlyDictionary<string, string> GetAttributes(string profileId);
    IReadOnlyDictionary<string, long> GetUserStats(string profileId);
    IReadOnlyDictionary<string, long> GetGlobalStats();

    EntityRow? GetEntity(string entityId);
    EntityRow? GetSingleton(string ownerId, string entityType);
    /// <summary>Entities in creation order, at most <paramref name="maxReturn"/> of them and, past the first, no more than
    /// <paramref name="maxBytes"/> bytes of data together; <c>More</c> tells whether the filter matches further entities.</summary>
    (IReadOnlyList<EntityRow> Entities, bool More) ListEntities(EntityFilter filter, int maxReturn, long maxBytes);
    PlayerUsage GetUsage(string profileId);
    /// <summary>The time of the profile's latest follow of either kind (0 when none).</summary>
    long LatestFollow(string profileId);
    EntityRow? FindEntityByTypeAndIndex(string entityType, string indexedId);
    RideMark? GetRideMark(string rideId, string profileId);
    EarningsAllowanceRow? GetEarningsAllowance(string profileId);
    /// <summary>The paid marks of the owner's rides, by ride id.</summary>
    IReadOnlyDictionary<string, RidePayout> GetRidePayouts(string ownerId);

    LeaderboardRow? GetLeaderboardEntry(string leaderboardId, string playerId);
    /// <summary>Entries from rank <paramref name="firstRank"/> on (ranks count from 1), best first.</summary>
    IReadOnlyList<LeaderboardRow> GetLeaderboardRange(string leaderboardId, long firstRank, int count);
    long CountLeaderboard(string leaderboardId);

    IReadOnlyList<UserSummary> ListFriends(string profileId, int max);
    IReadOnlyList<UserSummary> SearchUsersByName(string nameContains, int max);
    IReadOnlyDictionary<string, string> GetProfileNames(IReadOnlyCollection<string> profileIds);
    IReadOnlyList<string> ListFollowing(string profileId, int max);
    IReadOnlyList<string> ListFollowers(string profileId, int max);
    int CountFollowers(string profileId);
    int CountFollowing(string profileId);
    int CountFriends(string profileId);
}

public interface IStoreWriter : IStoreReader
{
    void InsertProfile(ProfileRow profile);
    void UpdateProfile(ProfileRow profile);
    void BindAnonymousId(string anonymousIdHash, string profileId);

    void InsertEmailIdentity(EmailIdentityRow identity);
    void DeleteEmailIdentity(string email);
    void UpdatePassword(string email, byte[] hash, byte[] salt, int iterations);
    void InsertResetCode(string email, string codeHash, long expiresAt);
    /// <summary>Uses up the code: true once for a live code, false afterwards or for any other code.</summary>
    bool TakeResetCode(string email, string codeHash, long now);
    void DeleteExpiredResetCodes(long now);
    void InsertOutbox(string recipient, string subject, string body, long createdAt);

    void InsertSession(SessionRow session);
    /// <summary>Moves the expiry out to at least <paramref name="expiresAt"/>; false when the session is gone.</summary>
    bool ExtendSession(string tokenHash, long expiresAt);
    void DeleteExpiredSessions(long now);
    /// <summary>Drops the profile's sessions on <paramref name="device"/> beyond the newest <paramref name="keep"/>; answers the dropped token hashes.</summary>
    IReadOnlyList<string> TrimDeviceSessions(string profileId, string device, int keep);
    /// <summary>Drops the profile's sessions on all devices beyond the newest <paramref name="keep"/>; answers the dropped token hashes.</summary>
    IReadOnlyList<string> TrimProfileSessions(string profileId, int keep);
    /// <summary>Drops every session of the profile but <paramref name="exceptTokenHash"/>.</summary>
    void DeleteSessionsOfProfile(string profileId, string? exceptTokenHash);
    void DeleteResetCodes(string email);

    void SetAttribute(string profileId, string key, string value);
    void DeleteAttribute(string profileId, string key);
    long AddUserStat(string profileId, string name, long delta);
    long AddGlobalStat(string name, long delta);

    void InsertEntity(EntityRow entity);
    void UpdateEntity(string entityId, string dataJson, long version, long updatedAt);
    void DeleteEntity(string entityId);
    EntityRow UpsertSingleton(string ownerId, string entityType, string dataJson, long now);
    void DeleteSingleton(string ownerId, string entityType);
    void SetRideMark(string rideId, string profileId, RideMark mark);
    void SetEarningsAllowance(EarningsAllowanceRow allowance);
    void SetRidePayout(string rideId, RidePayout payout);
    /// <summary>A small write that proves the database takes writes.</summary>
    void TouchHealth(long now);
    /// <summary>Adds to the player's running totals and answers the new ones.</summary>
    PlayerUsage AddUsage(string profileId, long entities, long bytes);

    void UpsertLeaderboardEntry(string leaderboardId, string playerId, long score, string dataJson, long postedAt);
    bool DeleteLeaderboardEntry(string leaderboardId, string playerId);

    bool AddFriend(string profileId, string friendId);
    bool RemoveFriend(string profileId, string friendId);
    bool AddFollow(string followerId, string followeeId, long now);
    bool RemoveFollow(string followerId, string followeeId);
}
