namespace Coaster.Game.Framework;

/// <summary>
/// The platform's game services as <see cref="ISocialPlayServiceProvider"/> reaches them: the
/// local user's sign-in, the leaderboard screen and score reports. Answers come on the main thread.
/// The desktop has no game services, so only a build for a platform that has them supplies one.
/// </summary>
public interface IGameServicesPlatform
{
    bool IsLocalUserAuthenticated { get; }
    void AuthenticateLocalUser(Action<bool> done);
    void ShowLeaderboardScreen();
    void ReportScore(long score, string leaderboard, Action<bool> done);
}
