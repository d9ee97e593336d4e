namespace Coaster.Backend;

/// <summary>Settings of one backend instance. Every number here can be set from the server's settings file, environment and flags.</summary>
public sealed class BackendOptions
{
    /// <summary>Seconds a session token stays valid after its last use.</summary>
    [SettingFloor(60)]
    public int SessionIdleSeconds { get; init; } = 3600;

    /// <summary>PBKDF2-SHA256 rounds for new password hashes; stored with each hash, so raising it later keeps old hashes valid.</summary>
    [SettingFloor(100000)]
    public int PasswordIterations { get; init; } = 600_000;

    /// <summary>Cash of a new profile: enough for a first ride of about 30 pieces.</summary>
    public long StartingCash { get; init; } = 45_000;

    public long StartingDiamonds { get; init; } = 10;

    /// <summary>Live sessions a profile keeps per device; a new sign-in beyond it drops the oldest.</summary>
    [SettingFloor(1)]
    public int MaxSessionsPerDevice { get; init; } = 3;

    /// <summary>Live sessions a profile keeps across all its devices; a new sign-in beyond it drops the oldest.</summary>
    [SettingFloor(1)]
    public int MaxSessionsPerProfile { get; init; } = 10;

    /// <summary>Sessions held in memory; the database holds them all.</summary>
    [SettingFloor(1)]
    public int SessionCacheSize { get; init; } = 50_000;

    /// <summary>Largest step of one global statistic in one call, either way.</summary>
    [SettingFloor(1)]
    public long MaxGlobalStatStep { get; init; } = 1;

    /// <summary>Largest step of one player statistic in one call, either way.</summary>
    [SettingFloor(1)]
    public long MaxUserStatStep { get; init; } = 1_000_000;

    /// <summary>Views of one ride by one player within this many seconds count once.</summary>
    [SettingFloor(1)]
    public int ViewWindowSeconds { get; init; } = 600;

    /// <summary>New anonymous profiles one client address may make per minute.</summary>
    [SettingFloor(1)]
    public int NewProfilesPerAddressPerMinute { get; init; } = 10;

    /// <summary>Failed sign-ins of one account before each further try waits (doubling from one second).</summary>
    public int SignInFreeFailures { get; init; } = 3;

    /// <summary>Failed sign-ins of one account that lock it for <see cref="SignInLockSeconds"/>.</summary>
    [SettingFloor(1)]
    public int SignInFailuresBeforeLock { get; init; } = 10;

    /// <summary>Failed sign-ins from one client address (any accounts) that lock that address for <see cref="SignInLockSeconds"/>.</summary>
    [SettingFloor(2)]
    public int SignInAddressFailuresBeforeLock { get; init; } = 50;

    [SettingFloor(1)]
    public int SignInLockSeconds { get; init; } = 900;

    /// <summary>Password-reset mails per e-mail address per hour.</summary>
    [SettingFloor(1)]
    public int ResetMailsPerEmailPerHour { get; init; } = 3;

    /// <summary>Password-reset requests per client address per hour.</summary>
    [SettingFloor(1)]
    public int ResetRequestsPerAddressPerHour { get; init; } = 20;

    [SettingFloor(60)]
    public int ResetCodeLifetimeSeconds { get; init; } = 3600;

    /// <summary>Bytes of entity data one listing reply carries at most (at least one entity is always sent).</summary>
    [SettingFloor(1)]
    public int MaxListBytes { get; init; } = 4 * 1024 * 1024;

    /// <summary>Entities and singletons one player may own.</summary>
    [SettingFloor(1)]
    public int MaxEntitiesPerPlayer { get; init; } = 2000;

    /// <summary>Bytes of entity and singleton data one player may own.</summary>
    [SettingFloor(1)]
    public long MaxStoredBytesPerPlayer { get; init; } = 64L * 1024 * 1024;

    /// <summary>Hourly refill of the bonus allowance that pays rewarded videos and the bonus wheel; it holds one hour's worth.</summary>
    public long BonusCashPerHour { get; init; } = 100_000;

    public long BonusDiamondsPerHour { get; init; } = 100;

    public long BonusXpPerHour { get; init; } = 10_000;

    /// <summary>Rides of one player that earn at a gathering (those with the most new views first), so junk rides do not pay.</summary>
    [SettingFloor(1)]
    public int MaxEarningRides { get; init; } = 50;

    /// <summary>Password hashes computed at once; further calls that need one wait for a turn.</summary>
    [SettingFloor(1)]
    public int MaxConcurrentHashes { get; init; } = Math.Max(1, Environment.ProcessorCount / 4);

    /// <summary>Calls that may wait for a password hash; beyond it they are answered 503 with a time to retry.</summary>
    [SettingFloor(1)]
    public int HashQueueLength { get; init; } = 64;

    public LevelTable Levels { get; init; } = LevelTable.Default;

    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Gets one structured line per call; parameters, passwords, tokens and codes never reach it.</summary>
    public Action<string>? Log { get; init; }

    /// <summary>Size limit of a request's parameter text: one full-size entity plus room for the other members.</summary>
    public const int MaxParamsChars = Params.MaxDataBytes + 64 * 1024;

    /// <summary>The settings that hold plain numbers, by name, as the server's settings file and flags name them.</summary>
    public static IEnumerable<System.Reflection.PropertyInfo> Settings =>
        typeof(BackendOptions).GetProperties().Where(p => p.CanWrite && (p.PropertyType == typeof(int) || p.PropertyType == typeof(long)));
}
