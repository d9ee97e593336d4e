/*
 * Requests return no result: sign-in, score and achievement outcomes come through the events,
 * possibly before the call returns, while the show methods have no event to report theirs.
 */
namespace Coaster.Game.Framework;

/// <summary>A game-services provider: sign-in, leaderboards, scores and achievements.</summary>
public interface IPlayService
{
    event Action<bool>? OnSignIn;
    event Action<bool>? OnPostScore;
    event Action<bool>? OnUnlockAchievement;
    void Initialize(Play playObject);
    void SignIn();
    bool IsSignedIn();
    void ShowLeaderboadUI(string leaderboard);
    void ShowLeaderboadsUI();
    void PostScore(string leaderboard, long score);
    void UnlockAchievement(string achievement);
    void ShowAchievementsUI();
}
