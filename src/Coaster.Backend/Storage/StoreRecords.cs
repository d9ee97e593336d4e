namespace Coaster.Backend.Storage;

/// <summary>A player profile with its wallet and experience.</summary>
public sealed record ProfileRow(string Id, string Name, long Experience, int Level, long Cash, long Diamonds, long CreatedAt);

/// <summary>An e-mail identity; the password is kept only as a salted PBKDF2-SHA256 hash.</summary>
public sealed record EmailIdentityRow(string Email, string ProfileId, byte[] Hash, byte[] Salt, int Iterations);

/// <summary>A session; <see cref="Device"/> tells the signing-in device (the hash of its anonymous id) so each keeps only a few.</summary>
public sealed record SessionRow(string TokenHash, string ProfileId, long ExpiresAt, string Device = "");

/// <summary>A shared entity or a per-user singleton (then <see cref="EntityId"/> is derived from owner and type).</summary>
public sealed record EntityRow(
    string EntityId, string EntityType, string? IndexedId, string OwnerId, long Version,
    string DataJson, long CreatedAt, long UpdatedAt);

public sealed record LeaderboardRow(string PlayerId, string PlayerName, long Score, string DataJson, long PostedAt, long Rank);

public sealed record UserSummary(string ProfileId, string Name);

/// <summary>Conditions of an entity listing; every condition that is set must hold.</summary>
public sealed record EntityFilter(string? EntityType, string? OwnerId, string? IndexedId, IReadOnlyList<(string Path, object? Value)> DataEquals);

/// <summary>One player's marks on one ride's counters: whether it is a favourite, and when its views last counted.</summary>
public sealed record RideMark(bool Fav, long? ViewedAt, long? ViewedFavAt);

/// <summary>What a player stores: entities and singletons (ride counters, kept by the server, not counted) and their data bytes.</summary>
public sealed record PlayerUsage(long Entities, long Bytes);

/// <summary>What the server still lets "wuxRewardEarnings" pay a player. The bonus amounts are in units x 3,600,000 as of <see cref="BonusAt"/>.</summary>
public sealed record EarningsAllowanceRow(string ProfileId, long EarnedCash, long EarnedXp, long BonusCash, long BonusDiamonds, long BonusXp, long BonusAt);

/// <summary>What the server has paid one ride for: views and favourites of its counter, as of the last gathering that counted it.</summary>
public sealed record RidePayout(long Views, long Favs);
