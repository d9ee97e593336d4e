using Coaster.Engine;
using Coaster.Game.Framework;

namespace Coaster.Tests.Framework;

public class GameServicesTests
{
    /// <summary>A provider whose sign-in answers when the test says so.</summary>
    private sealed class ScriptedProvider : IPlayService
    {
        public bool SignedIn;
        public int SignIns;
        public readonly List<string> Calls = new();
        public event Action<bool>? OnSignIn;
        public event Action<bool>? OnPostScore;
        public event Action<bool>? OnUnlockAchievement;
        public void Initialize(Play playObject) => Calls.Add("init");
        public void SignIn() => SignIns++;
        public void AnswerSignIn(bool ok) { SignedIn = ok; OnSignIn?.Invoke(ok); }
        public bool IsSignedIn() => SignedIn;
        public void ShowLeaderboadUI(string leaderboard) => Calls.Add("board:" + leaderboard);
        public void ShowLeaderboadsUI() => Calls.Add("boards");
        public void PostScore(string leaderboard, long score) { Calls.Add($"score:{leaderboard}:{score}"); OnPostScore?.Invoke(true); }
        public void UnlockAchievement(string achievement) => OnUnlockAchievement?.Invoke(false);
        public void ShowAchievementsUI() { }
    }

    private static GameLaunch Started(params (string, string)[] vars)
    {
        var game = GameLaunch.WithSettings((core, _) => core["defaultSharedVariables"] = GameLaunch.Vars(vars)).Boot();
        game.RunToStartScene();
        return game;
    }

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

        play.SignIn();
        Assert.Equal(new[] { false }, signIns);
        Assert.False(play.IsSignedIn());

        play.PostScore("best_ride", 1200, signIn: true);
        Assert.Equal(new[] { false, false }, signIns);
        Assert.Equal(AfterSignIn.NONE, play.afterSignIn);
        Assert.Equal(0, posts);

        play.PostScore("best_ride", 1200, signIn: false);
        Assert.Equal(2, signIns.Count);
        Assert.False(play.IsAvailable());
    }

    [Fact]
    public void APendingRequestRunsOnceTheSignInSucceedsWithTheMappedId()
    {
        using var game = Started(("best_ride", "CgkIboard42"));
        var (play, provider) = ScriptedPlay();
        play.PostScore("best_ride", 900, signIn: true);
        Assert.Equal(AfterSignIn.POSTSCORE, play.afterSignIn);
        Assert.Equal(1, provider.SignIns);
        // A newer request replaces the pending one.
        play.ShowLeaderboardUI("best_ride", signIn: true);
        Assert.Equal(AfterSignIn.LEADERBOARD, play.afterSignIn);
        provider.AnswerSignIn(true);
        Assert.Equal(new[] { "init", "board:CgkIboard42" }, provider.Calls);
        Assert.Equal(AfterSignIn.NONE, play.afterSignIn);

        play.PostScore("other_board", 5, signIn: false);
        Assert.Equal("score:other_board:5", provider.Calls[^1]);
    }

    [Fact]
    public void AFailedSignInDropsThePendingRequest()
    {
        using var game = Started();
        var (play, provider) = ScriptedPlay();
        play.ShowLeaderboardsUI(signIn: true);
        provider.AnswerSignIn(false);
        Assert.Equal(AfterSignIn.NONE, play.afterSignIn);
        Assert.Equal(new[] { "init" }, provider.Calls);
    }

    [Fact]
    public void ASceneSignInWithoutGameServicesGoesToTheFailSceneOnly()
    {
        using var game = Started();
        SceneManager.Register("signed-in", () => { });
        var easy = new GameObject("play").AddComponent<EasyPlayService>();
        easy.actionAtStart = PlayAction.SignIn;
        easy.succeedScene = "signed-in";
        easy.failScene = "";
        game.Host.StepSeconds(11);
        Assert.Equal(StartupScene.StartSceneName, SceneManager.GetActiveScene().name);
    }
}
