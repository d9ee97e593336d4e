using Coaster.Engine;

namespace Coaster.Game.Framework;

/// <summary>
/// The game-services provider over the platform's own game services. The game does not install
/// it (the desktop has none); a build that does hands it to <see cref="Play.SetProvider"/> before
/// "[play]" receives "SystemInit".
/// </summary>
public sealed class ISocialPlayServiceProvider : IPlayService
{
    private readonly IGameServicesPlatform _platform;
    private Play? _play;

    /// <summary>Kept for builds that tell the platforms apart; nothing reads it.</summary>
    public bool isGameCenter;

    public ISocialPlayServiceProvider(IGameServicesPlatform platform) => _platform = platform;

    public event Action<bool>? OnSignIn;
    public event Action<bool>? OnPostScore;
    public event Action<bool>? OnUnlockAchievement;

    public Play? PlayObject => _play;

    public void Initialize(Play playObject) => _play = playObject;
    public void SignIn() => _platform.AuthenticateLocalUser(AuthenticateCallback);
    public bool IsSignedIn() => _platform.IsLocalUserAuthenticated;

    // The platform's screen opens on its own list; it cannot be pointed at one leaderboard.
    public void ShowLeaderboadUI(string leaderboard)
    {
        Debug.Log("show leaderboard: " + leaderboard);
        _platform.ShowLeaderboardScreen();
    }

    public void ShowLeaderboadsUI() => _platform.ShowLeaderboardScreen();
    public void PostScore(string leaderboard, long score) => _platform.ReportScore(score, leaderboard, ScoreCallback);
    public void UnlockAchievement(string achievement) => OnUnlockAchievement?.Invoke(false);
    public void ShowAchievementsUI() { }

    public void AuthenticateCallback(bool success)
    {
        Debug.Log(success ? "Social Authentication succeeded" : "Social Authentication failed");
        OnSignIn?.Invoke(success);
    }

    public void ScoreCallback(bool success)
    {
        Debug.Log(success ? "Social post score succeeded" : "Social post score failed");
        OnPostScore?.Invoke(success);
    }
}
