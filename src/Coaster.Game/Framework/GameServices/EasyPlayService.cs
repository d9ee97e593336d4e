/*
 * Start runs the chosen action; for a sign-in, the ProcessSignIn coroutine sends the request and
 * waits up to timeOut seconds. The outcome reaches onSignIn through the OnSignIn event or, failing
 * that, from the coroutine after the wait, and onSignIn loads the scene for success or failure.
 * The subscription lasts only while the component is enabled.
 */
using System.Collections;
using Coaster.Engine;

namespace Coaster.Game.Framework;

/// <summary>Game services from a scene without code: sign in at start and go on to a scene by the outcome, or show leaderboards.</summary>
public sealed class EasyPlayService : Behaviour
{
    public PlayAction actionAtStart = PlayAction.None;
    public bool signIn = true;
    public string leaderboardID = "";
    public string succeedScene = "";
    public string failScene = "";
    public float timeOut = 10f;

    protected override void OnEnable() => QvApi.Play.OnSignIn += onSignIn;

    protected override void OnDisable()
    {
        // Goes through the instance with null tests, since the framework may already be gone when
        // this component is disabled.
        var play = QvApi.Instance != null ? QvApi.Instance!._play : null;
        if (play != null) play.OnSignIn -= onSignIn;
    }

    protected override void Start()
    {
        switch (actionAtStart)
        {
            case PlayAction.SignIn: StartCoroutine("ProcessSignIn"); break;
            case PlayAction.ShowLeaderboards: ShowLeaderboards(); break;
            case PlayAction.ShowLeaderboard: ShowLeaderboard(leaderboardID); break;
        }
    }

    public void SignIn() => QvApi.Play.SignIn();
    public void ShowLeaderboard() => ShowLeaderboard(leaderboardID);
    public void ShowLeaderboard(string leaderboard) => QvApi.Play.ShowLeaderboardUI(leaderboard, signIn);
    public void ShowLeaderboards() => QvApi.Play.ShowLeaderboardsUI(signIn);

    private IEnumerator ProcessSignIn()
    {
        if (!QvApi.Play.IsAvailable())
        {
            onSignIn(false);
            yield break;
        }
        QvApi.Play.SignIn();
        yield return new WaitForSeconds(timeOut);
        onSignIn(QvApi.Play.IsSignedIn());
    }

    private void onSignIn(bool success)
    {
        // Ends the pending wait so that it cannot report a second outcome; stopping by name
        // matches the start by name in Start.
        StopCoroutine("ProcessSignIn");
        string scene = success ? succeedScene : failScene;
        // An empty scene name means staying in the current scene.
        if (!string.IsNullOrEmpty(scene)) SceneManager.LoadScene(scene);
    }
}
