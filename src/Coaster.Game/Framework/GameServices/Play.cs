/*
 * Forwards sign-in, leaderboard and score requests to one provider and raises the provider's
 * results again as its own events. A request made while signed out is stored in the afterSignIn
 * fields if the caller allows a sign-in, and onSignIn replays it on success. SetProvider only has
 * an effect before SystemInit, which falls back to an empty provider and subscribes the handlers.
 */
using Coaster.Engine;

namespace Coaster.Game.Framework;

/// <summary>
/// The game-services facade on "[play]" over a pluggable provider. A request that needs a
/// sign-in remembers itself and runs once the sign-in succeeds.
/// </summary>
public sealed class Play : Behaviour
{
    private IPlayService? _provider;

    public AfterSignIn afterSignIn = AfterSignIn.NONE;
    public string afterSigninParam = "";
    public long afterSigninScore;
    public bool isServiceAvailable;

    public event Action<bool>? OnSignIn;
    public event Action<bool>? OnPostScore;
    public event Action<bool>? OnUnlockAchievement;

    public IPlayService? Provider => _provider;

    /// <summary>Installs a provider before "SystemInit" (a build with platform game services would).</summary>
    public void SetProvider(IPlayService provider)
    {
        // The first provider stays, because SystemInit subscribes to that instance and OnDestroy
        // must unsubscribe from the same one.
        if (_provider is null) _provider = provider;
    }

    public void SystemInit(GameObject settingsObject)
    {
        _provider ??= new EmptyPlayServiceProvider();
        // The handlers are attached before Initialize, so an event raised during initialization
        // still reaches them.
        _provider.OnSignIn += onSignIn;
        _provider.OnPostScore += onPostScore;
        _provider.OnUnlockAchievement += onUnlockAchievement;
        _provider.Initialize(this);
    }

    protected override void OnDestroy()
    {
        if (_provider is null) return;
        _provider.OnSignIn -= onSignIn;
        _provider.OnPostScore -= onPostScore;
        _provider.OnUnlockAchievement -= onUnlockAchievement;
    }

    public bool IsAvailable() => isServiceAvailable;
    public bool IsSignedIn() => _provider?.IsSignedIn() ?? false;

    public void SignIn()
    {
        // A plain sign-in drops any remembered request, so its success opens no leaderboard and
        // posts no score.
        afterSignIn = AfterSignIn.NONE;
        if (!IsSignedIn()) _provider?.SignIn();
        else OnSignIn?.Invoke(true);
    }

    public void ShowLeaderboardUI(string leaderboard, bool signIn)
    {
        if (IsSignedIn()) _provider!.ShowLeaderboadUI(getVariable(leaderboard));
        else if (signIn)
        {
            // There is room for one request only: a later one made before the sign-in ends
            // replaces this one.
            afterSignIn = AfterSignIn.LEADERBOARD;
            afterSigninParam = leaderboard;
            _provider?.SignIn();
        }
    }

    public void ShowLeaderboardsUI(bool signIn)
    {
        if (IsSignedIn()) _provider!.ShowLeaderboadsUI();
        else if (signIn)
        {
            afterSignIn = AfterSignIn.LEADERBOARDS;
            _provider?.SignIn();
        }
    }

    public void PostScore(string leaderboard, long score, bool signIn)
    {
        if (IsSignedIn()) _provider!.PostScore(getVariable(leaderboard), score);
        else if (signIn)
        {
            afterSignIn = AfterSignIn.POSTSCORE;
            // The unmapped id is kept, since the replay goes through PostScore again and
            // getVariable maps it there.
            afterSigninParam = leaderboard;
            afterSigninScore = score;
            _provider?.SignIn();
        }
    }

    /// <summary>A settings variable named after a leaderboard id maps it to the provider's id.</summary>
    public string getVariable(string varName) => QvApi.Settings.GetVariable(varName, varName);

    private void onSignIn(bool succeeded)
    {
        OnSignIn?.Invoke(succeeded);
        if (succeeded)
        {
            switch (afterSignIn)
            {
                case AfterSignIn.POSTSCORE: PostScore(afterSigninParam, afterSigninScore, true); break;
                case AfterSignIn.LEADERBOARDS: ShowLeaderboardsUI(true); break;
                case AfterSignIn.LEADERBOARD: ShowLeaderboardUI(afterSigninParam, true); break;
            }
        }
        // Cleared after a failure too, so a later sign-in does not run a request the player made
        // long before.
        afterSignIn = AfterSignIn.NONE;
    }

    private void onPostScore(bool succeeded) => OnPostScore?.Invoke(succeeded);
    private void onUnlockAchievement(bool succeeded) => OnUnlockAchievement?.Invoke(succeeded);
}
