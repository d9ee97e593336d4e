namespace Coaster.Backend;

/// <summary>Settings of one backend instance.</summary>
public sealed class BackendOptions
{
    /// <summary>Seconds a session token stays valid after its last use.</summary>
    public int SessionIdleSeconds { get; init; } = 3600;

    /// <summary>PBKDF2-SHA256 rounds for new password hashes; stored with each hash, so raising it later keeps old hashes valid.</summary>
    public int PasswordIterations { get; init; } = 600_000;

    /// <summary>Cash of a new profile: enough for a first ride of about 30 pieces.</summary>
    public long StartingCash { get; init; } = 15_000;

    public long StartingDiamonds { get; init; } = 10;

    public LevelTable Levels { get; init; } = LevelTable.Default;

    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Gets one line per call (operation, status, reason, time); parameters, passwords and tokens never reach it.</summary>
    public Action<string>? Log { get; init; }

    /// <summary>Size limit of a request's parameter text: one full-size entity plus room for the other members.</summary>
    public const int MaxParamsChars = Params.MaxDataBytes + 64 * 1024;
}
