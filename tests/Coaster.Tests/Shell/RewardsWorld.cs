using Coaster.Backend.Transport;
using Coaster.Engine;
using Coaster.Game;
using Coaster.Game.Composition;
using Coaster.Game.Online;
using Coaster.Game.Shell;
using Coaster.Game.Shell.Tillwright;
using Coaster.Tests.Backend;
using Coaster.Tests.Online;
using Coaster.Tests.Online.RideService;

namespace Coaster.Tests.Shell;

/// <summary>A signed-in player on the embedded backend with published rides, and the "rewards" scene opened on their earnings.</summary>
internal sealed class RewardsWorld : IAsyncDisposable
{
    private RewardsWorld(CloudWorld w)
    {
        W = w;
        Input = new InputDriver(w.Host);
    }

    public CloudWorld W { get; }
    public InputDriver Input { get; }
    public HeadlessHost Host => W.Host;

    public static async Task<RewardsWorld> Start(Action<CloudWorld>? beforeSignIn = null)
    {
        var w = await CloudWorld.Start(TransportKind.InProcess, synchronous: true);
        beforeSignIn?.Invoke(w);
        w.WuxoSignIn();
        CoasterGame.RegisterScenes();
        return new RewardsWorld(w);
    }

    /// <summary>Publishes listed rides of these names and gathers their earnings (the extras alone, without views).</summary>
    public WUXO_EARNINGS_LIST Earnings(params string[] rides)
    {
        foreach (var name in rides) WuxoRideListTests.Publish(W, name);
        return W.Ok<WUXO_EARNINGS_LIST>((ok, fail) => WUXO.GatherEarning(ok, fail));
    }

    /// <summary>Hands the list over as the menus do (none: the scene loaded by name) and waits for the scene's first frames.</summary>
    public void Open(WUXO_EARNINGS_LIST? earnings)
    {
        if (earnings is null) SceneManager.LoadScene(SceneNames.Rewards);
        else RewardsManager.OpenClaimEarnings(earnings);
        Assert.True(Host.RunUntil(() => SceneManager.GetActiveScene().name == SceneNames.Rewards && Rm is not null, 120));
        Host.Step(3);
    }

    public RewardsManager Rm => EngineObject.FindObjectOfType<RewardsManager>()!;
    public ClaimEarningsManager Claim => Rm.claimEarnings!;
    public UIManager Ui => Rm.wheelScreen!;
    public SpinWheel Wheel => Ui.wheel!;

    public static bool Shown(string name) =>
        EngineObject.FindObjectsOfType<Coaster.Engine.UI.RectTransform>(includeInactive: true).Any(r => r.gameObject.name == name && r.gameObject.activeInHierarchy);

    public string Text(string name) => InputDriver.Find(name).GetComponent<Coaster.Engine.UI.Text>()!.text;

    /// <summary>Clicks a button and runs frames until the condition holds (answers come from the backend).</summary>
    public void Click(string button, Func<bool> until, string what)
    {
        Input.Click(button);
        Assert.True(Host.RunUntilReal(until, 20), what);
    }

    /// <summary>Spins with a seed that stops on <paramref name="slot"/> and runs until the wheel has stopped.</summary>
    public void Spin(int slot = 0)
    {
        GameRandom.InitState(WheelWorld.SeedFor(1, slot));
        Input.Click("SpinButton");
        Assert.True(Wheel.spinning);
        Assert.True(Host.RunUntil(() => !Wheel.spinning, 60 * 12));
    }

    public int Operations(string operation, string containing = "") =>
        W.Transport!.Calls.Count(c => c.Operation == operation && c.Json.Contains(containing));

    public ValueTask DisposeAsync() => W.DisposeAsync();
}
