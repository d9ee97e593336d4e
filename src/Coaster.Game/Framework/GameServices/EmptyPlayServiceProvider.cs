/*
 * Sign-in, score and achievement requests raise their event with false before the call returns, so
 * a listener must subscribe before it makes the request. The show methods do nothing and raise no
 * event, and Initialize only stores the Play for PlayObject.
 */
namespace Coaster.Game.Framework;

/// <summary>The provider when the platform has no game services: every request fails at once.</summary>
public sealed class EmptyPlayServiceProvider : IPlayService
{
    private Play? _play;

    public event Action<bool>? OnSignIn;
    public event Action<bool>? OnPostScore;
    public event Action<bool>? OnUnlockAchievement;

    public Play? PlayObject => _play;

    public void Initialize(Play playObject) => _play = playObject;
    public void SignIn() => OnSignIn?.Invoke(false);
    public bool IsSignedIn() => false;
    public void ShowLeaderboadUI(string leaderboard) { }
    public void ShowLeaderboadsUI() { }
    public void PostScore(string leaderboard, long score) => OnPostScore?.Invoke(false);
    public void UnlockAchievement(string achievement) => OnUnlockAchievement?.Invoke(false);
    public void ShowAchievementsUI() { }
}
