/*
 * Checks how Play hands sign-in, leaderboard and score requests to its provider and holds one
 * request while a sign-in is unanswered. ScriptedProvider replaces the provider itself, while
 * ScriptedPlatform sits beneath the social provider, so that provider's own code runs as well.
 * Both doubles leave a sign-in open until the test answers it. Tests that build their own Play set
 * the provider first and then send SystemInit.
 */
using Coaster.Engine;
using Coaster.Game.Composition;
using Coaster.Game.Framework;

namespace Coaster.Tests.Framework;

public class GameServicesTests
{
    /// <summary>A provider whose sign-in answers when the test says so.</summary>
    private sealed class ScriptedProvider : IPlayService
    {
        public bool SignedIn;
        /// <summary>
        /// Counted apart from Calls, so the expected call lists below contain no sign-ins.
        /// </summary>
        public int SignIns;
        public readonly List<string> Calls = new();
        public event Action<bool>? OnSignIn;
        public event Action<bool>? OnPostScore;
        public event Action<bool>? OnUnlockAchievement;
        public void Initialize(Play playObject) => Calls.Add("init");
        public void SignIn() => SignIns++;
        /// <summary>
        /// SignedIn changes before the event is raised, so a handler that asks IsSignedIn during
        /// the callback already sees the answer.
        /// </summary>
        public void AnswerSignIn(bool ok) { SignedIn = ok; OnSignIn?.Invoke(ok); }
        public bool IsSignedIn() => SignedIn;
        public void ShowLeaderboadUI(string leaderboard) => Calls.Add("board:" + leaderboard);
        public void ShowLeaderboadsUI() => Calls.Add("boards");
        /// <summary>
        /// Unlike the sign-in, a score is answered at once and always with success.
        /// </summary>
        public void PostScore(string leaderboard, long score) { Calls.Add($"score:{leaderboard}:{score}"); OnPostScore?.Invoke(true); }
        public void UnlockAchievement(string achievement) => OnUnlockAchievement?.Invoke(false);
        public void ShowAchievementsUI() { }
    }

    /// <summary>
    /// The pairs become the shared variables of a copied settings file, which is where Play finds
    /// the platform id for a leaderboard name. With no pairs the list is empty and names have no
    /// mapping.
    /// </summary>
    private static GameLaunch Started(params (string, string)[] vars)
    {
        var game = GameLaunch.WithSettings((core, _) => core["defaultSharedVariables"] = GameLaunch.Vars(vars)).Boot();
        game.RunToStartScene();
        return game;
    }

    /// <summary>
    /// Builds a second Play on its own object, leaving the one behind QvApi.Play alone. It is
    /// created after start-up, so the test sends SystemInit itself.
    /// </summary>
    private static (Play play, ScriptedProvider provider) ScriptedPlay()
    {
        var play = new GameObject("[play-test]").AddComponent<Play>();
        var provider = new ScriptedProvider();
        play.SetProvider(provider);
        play.SendMessage("SystemInit", QvApi.Settings.gameObject);
        return (play, provider);
    }

    [Fact]
    public void TheEmptyProviderFailsEverySignInAtOnceAndPostsNothing()
    {
        using var game = Started();
        var play = QvApi.Play;
        Assert.IsType<EmptyPlayServiceProvider>(play.Provider);
        var signIns = new List<bool>();
        int posts = 0;
        play.OnSignIn += signIns.Add;
        play.OnPostScore += _ => posts++;

        // The refusal arrives inside the call, so no frame has to be stepped before the check.
        play.SignIn();
        Assert.Equal(new[] { false }, signIns);
        Assert.False(play.IsSignedIn());

        // Asking to sign in first causes a second refusal, which also clears the pending request;
        // no score event follows.
        play.PostScore("best_ride", 1200, signIn: true);
        Assert.Equal(new[] { false, false }, signIns);
        Assert.Equal(AfterSignIn.NONE, play.afterSignIn);
        Assert.Equal(0, posts);

        // With signIn false no sign-in is tried, so the number of answers stays at two.
        play.PostScore("best_ride", 1200, signIn: false);
        Assert.Equal(2, signIns.Count);
        Assert.False(play.IsAvailable());
    }

    [Fact]
    public void APendingRequestRunsOnceTheSignInSucceedsWithTheMappedId()
    {
        using var game = Started(("best_ride", "CgkIboard42"));
        var (play, provider) = ScriptedPlay();
        // The score is only remembered here; the provider has been asked to sign in and nothing
        // else.
        play.PostScore("best_ride", 900, signIn: true);
        Assert.Equal(AfterSignIn.POSTSCORE, play.afterSignIn);
        Assert.Equal(1, provider.SignIns);
        // A newer request replaces the pending one.
        play.ShowLeaderboardUI("best_ride", signIn: true);
        Assert.Equal(AfterSignIn.LEADERBOARD, play.afterSignIn);
        provider.AnswerSignIn(true);
        // The replaced score is never sent, and best_ride has become CgkIboard42 through the
        // shared variable.
        Assert.Equal(new[] { "init", "board:CgkIboard42" }, provider.Calls);
        Assert.Equal(AfterSignIn.NONE, play.afterSignIn);

        // The provider is now signed in, so the score goes out directly. other_board has no
        // variable and passes through unchanged.
        play.PostScore("other_board", 5, signIn: false);
        Assert.Equal("score:other_board:5", provider.Calls[^1]);
    }

    [Fact]
    public void AFailedSignInDropsThePendingRequest()
    {
        using var game = Started();
        var (play, provider) = ScriptedPlay();
        play.ShowLeaderboardsUI(signIn: true);
        // The refusal clears the request without running it, so the provider has seen only its
        // initialisation.
        provider.AnswerSignIn(false);
        Assert.Equal(AfterSignIn.NONE, play.afterSignIn);
        Assert.Equal(new[] { "init" }, provider.Calls);
    }

    /// <summary>Platform game services that answer when the test says so, as a platform's callbacks would.</summary>
    private sealed class ScriptedPlatform : IGameServicesPlatform
    {
        public bool IsLocalUserAuthenticated { get; set; }
        public readonly List<string> Calls = new();
        /// <summary>
        /// Holds the callback of the latest authentication request until the test invokes it;
        /// another request would overwrite it.
        /// </summary>
        public Action<bool>? PendingAuth;
        public Action<bool>? PendingScore;
        public void AuthenticateLocalUser(Action<bool> done) { Calls.Add("auth"); PendingAuth = done; }
        public void ShowLeaderboardScreen() => Calls.Add("screen");
        public void ReportScore(long score, string leaderboard, Action<bool> done) { Calls.Add($"score:{leaderboard}:{score}"); PendingScore = done; }
    }

    /// <summary>
    /// In the last row scoreTaken has no effect, because the test returns once the sign-in has
    /// failed.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void TheSocialProviderSignsInThenPostsThePendingScoreThroughThePlatform(bool authenticated, bool scoreTaken)
    {
        using var game = Started(("best_ride", "board-77"));
        var play = new GameObject("[play-social]").AddComponent<Play>();
        var platform = new ScriptedPlatform();
        var provider = new ISocialPlayServiceProvider(platform);
        play.SetProvider(provider);
        play.SendMessage("SystemInit", QvApi.Settings.gameObject);
        Assert.Same(play, provider.PlayObject);
        var signIns = new List<bool>();
        var posts = new List<bool>();
        play.OnSignIn += signIns.Add;
        play.OnPostScore += posts.Add;

        play.PostScore("best_ride", 4200, signIn: true);
        // Only the authentication has reached the platform: the score waits, and no sign-in result
        // is raised before the callback.
        Assert.Equal(new[] { "auth" }, platform.Calls);
        Assert.Empty(signIns);
        // Set before the callback runs, so the property and the reported result agree while the
        // provider handles it.
        platform.IsLocalUserAuthenticated = authenticated;
        platform.PendingAuth!(authenticated);

        Assert.Equal(new[] { authenticated }, signIns);
        Assert.Contains(authenticated ? "Social Authentication succeeded" : "Social Authentication failed", game.Host.Log.Select(l => l.Message));
        if (!authenticated)
        {
            Assert.Equal(new[] { "auth" }, platform.Calls);
            Assert.Empty(posts);
            return;
        }
        // The sign-in callback itself sends the waiting score, under the mapped id and without a
        // frame being stepped. OnPostScore follows only when the platform answers below.
        Assert.Equal("score:board-77:4200", platform.Calls[^1]);
        platform.PendingScore!(scoreTaken);
        Assert.Equal(new[] { scoreTaken }, posts);
        Assert.Contains(scoreTaken ? "Social post score succeeded" : "Social post score failed", game.Host.Log.Select(l => l.Message));
    }

    [Fact]
    public void TheSocialProviderOpensThePlatformScreenForAnyLeaderboardAndRefusesAchievements()
    {
        using var game = Started(("best_ride", "board-77"));
        var play = new GameObject("[play-social]").AddComponent<Play>();
        // Authenticated from the outset, so the expected call list has no "auth" entry.
        var platform = new ScriptedPlatform { IsLocalUserAuthenticated = true };
        play.SetProvider(new ISocialPlayServiceProvider(platform) { isGameCenter = true });
        play.SendMessage("SystemInit", QvApi.Settings.gameObject);
        var unlocks = new List<bool>();
        play.OnUnlockAchievement += unlocks.Add;

        Assert.True(play.IsSignedIn());
        play.ShowLeaderboardUI("best_ride", signIn: false);
        play.ShowLeaderboardsUI(signIn: false);
        play.Provider!.UnlockAchievement("first_loop");

        // One leaderboard and the full list open the same platform screen; the mapped id shows up
        // only in the log. The unlock is answered with false and never reaches the platform.
        Assert.Equal(new[] { "screen", "screen" }, platform.Calls);
        Assert.Contains("show leaderboard: board-77", game.Host.Log.Select(l => l.Message));
        Assert.Equal(new[] { false }, unlocks);
    }

    [Fact]
    public void ASceneSignInWithoutGameServicesGoesToTheFailSceneOnly()
    {
        using var game = Started();
        SceneManager.Register("signed-in", () => { });
        var easy = new GameObject("play").AddComponent<EasyPlayService>();
        easy.actionAtStart = PlayAction.SignIn;
        easy.succeedScene = "signed-in";
        // An empty fail scene loads nothing, so after the refused sign-in the start scene is still
        // active. Reaching signed-in would mean that the sign-in had been taken as a success.
        easy.failScene = "";
        game.Host.StepSeconds(11);
        Assert.Equal(StartupScene.StartSceneName, SceneManager.GetActiveScene().name);
    }
}
