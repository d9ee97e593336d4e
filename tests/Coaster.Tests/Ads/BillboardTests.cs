/*
 * Runs BillboardAd and WaitBillboardAds in a simulated game and checks which providers are asked,
 * in what order, when loading starts and which events follow. Build assembles a billboard whose
 * child providers log each request into Board.Asked, while listeners write the billboard's own
 * events into Board.Events. A test opens an AdsWorld first, builds its objects, then steps the
 * host, because loading happens in the stepped frames, and compares both lists at the end. Waiter
 * does the same for the component that waits for billboards and notes the game time at which it
 * became ready.
 */
using Coaster.Engine;
using Coaster.Game.Ads;
using Coaster.Game.Framework;

namespace Coaster.Tests.Ads;

public class BillboardTests
{
    /// <summary>
    /// Build hands Asked to the providers as their shared log, so one list keeps the order of
    /// requests across all of them.
    /// </summary>
    private sealed class Board
    {
        public required BillboardAd Ad;
        public readonly List<string> Events = new();
        public readonly List<string> Asked = new();
    }

    // Built inactive so the fields are set before the billboard wakes, as a scene file would have them.
    private static Board Build(ShowBillboard mode = ShowBillboard.Start, string providersName = "Providers", bool activate = true, params (string Name, int Cpm, bool Delivers)[] list)
    {
        var go = new GameObject("billboard");
        go.SetActive(false);
        var ad = go.AddComponent<BillboardAd>();
        ad.showMode = mode;
        var board = new Board { Ad = ad };
        // The name decides how the billboard finds this root: "Providers" is found by name, with
        // another name only its place as last child is left.
        var root = new GameObject(providersName);
        root.transform.SetParent(go.transform);
        foreach (var (name, cpm, delivers) in list)
        {
            var child = new GameObject(name);
            child.transform.SetParent(root.transform);
            var p = child.AddComponent<TestBillboardProvider>();
            p.ProviderName = name;
            // A negative price marks a provider that declines; such a provider is not asked even
            // if Delivers is true.
            p.Cpm = cpm;
            p.Delivers = delivers;
            p.Log = board.Asked;
        }
        var loading = new GameObject("loading");
        loading.transform.SetParent(go.transform, false);
        loading.SetActive(false);
        ad.loadingOverlay = loading.transform;
        var label = new GameObject("label");
        label.transform.SetParent(go.transform, false);
        ad.adLabelOverlay = label.transform;
        ad.OnStart.AddListener(() => board.Events.Add("start"));
        // The suffix records whether the overlay was visible while the event fired. Tests expect
        // plain "loading", "ready" and "failed", so the overlay may come on only after OnLoading
        // and must be off again before the outcome is raised.
        ad.OnLoading.AddListener(() => board.Events.Add("loading" + (loading.activeSelf ? "+overlay" : "")));
        ad.OnAdReady.AddListener(() => board.Events.Add("ready" + (loading.activeSelf ? "+overlay" : "")));
        ad.OnAdFailed.AddListener(() => board.Events.Add("failed" + (loading.activeSelf ? "+overlay" : "")));
        // The providers root sits last only when it is the real "Providers" child; the fallback test wants it last.
        if (providersName != "Providers") root.transform.SetAsLastSibling();
        // Activation wakes the billboard. With activate set to false the caller can still change
        // fields such as delay or placementTag, which have to be in place by then.
        if (activate) go.SetActive(true);
        return board;
    }

    /// <summary>
    /// First throws when no provider has this name, so a typing error fails at this call and not in
    /// a later assertion.
    /// </summary>
    private static TestBillboardProvider Provider(Board board, string name) =>
        board.Ad.GetComponentsInChildren<TestBillboardProvider>(true).First(p => p.ProviderName == name);

    /// <summary>
    /// A null provider value becomes an empty string, so the impression still counts in the list
    /// instead of dropping out.
    /// </summary>
    private static List<string> Impressions(AdsWorld world) =>
        world.Game.Analytics.Events.Where(e => e.Name == "qv.show-billboard").Select(e => e.Data["provider"]?.ToString() ?? "").ToList();

    /// <summary>
    /// The price -1 keeps "no" out of the requests and out of the kept list, although it would
    /// deliver. The others come out as 9, 9, 5, 3, and the two nines stay in child order, so the
    /// sort has to be stable. As none of them delivers, the whole list is walked and no impression
    /// is recorded.
    /// </summary>
    [Fact]
    public void ProvidersAreAskedByPriceHighestFirstAndTheEarlierOfEqualPricesFirstAndDeclinersNever()
    {
        using var world = new AdsWorld();
        var board = Build(list: [("five", 5, false), ("nineA", 9, false), ("nineB", 9, false), ("no", -1, true), ("three", 3, false)]);
        world.Host.Step();
        Assert.Equal(["nineA", "nineB", "five", "three"], board.Asked);
        Assert.Equal(["nineA", "nineB", "five", "three"], board.Ad.providers.Select(p => p.GetProviderName()));
        Assert.Equal(["start", "loading", "failed"], board.Events);
        Assert.Empty(Impressions(world));
    }

    /// <summary>
    /// "high" at 8 is asked first and has nothing, "mid" at 4 delivers, so "low" at 2 is not
    /// reached although it would deliver too.
    /// </summary>
    [Fact]
    public void TheFirstDeliveringProviderWinsAndIsRecordedWithTheLabelAsItAsks()
    {
        using var world = new AdsWorld();
        var board = Build(list: [("low", 2, true), ("high", 8, false), ("mid", 4, true)]);
        // Must be set before the step below, since the winner's WantsLabel decides whether the
        // label appears.
        Provider(board, "mid").WantsLabel = false;
        world.Host.Step();
        Assert.Equal(["high", "mid"], board.Asked);
        Assert.Equal(["start", "loading", "ready"], board.Events);
        Assert.False(board.Ad.adLabelOverlay!.gameObject.activeSelf);
        Assert.Equal(["mid"], Impressions(world));
        // A win leaves two analytics events: qv.show-billboard with the provider's name and
        // qv.ad-impression with the kind of ad.
        var second = world.Game.Analytics.Events.Last(e => e.Name == "qv.ad-impression");
        Assert.Equal("billboard", second.Data["type"]?.ToString());
    }

    [Fact]
    public void ALabelledWinnerShowsTheLabelThatStartsHidden()
    {
        using var world = new AdsWorld();
        var board = Build(activate: false, list: [("one", 1, true)]);
        // Build leaves the label object active, so it is the waking billboard that has to hide it.
        // The winner, whose WantsLabel is untouched, brings it back in the first step.
        board.Ad.gameObject.SetActive(true);
        Assert.False(board.Ad.adLabelOverlay!.gameObject.activeSelf);
        world.Host.Step();
        Assert.True(board.Ad.adLabelOverlay!.gameObject.activeSelf);
    }

    [Fact]
    public void AProviderThatAnswersLaterHoldsTheNextOneBackUntilItAnswers()
    {
        using var world = new AdsWorld();
        var board = Build(list: [("slow", 9, false), ("next", 1, false)]);
        var slow = Provider(board, "slow");
        // The provider now keeps its callback in Pending. Five frames pass with one request and
        // the overlay on; passing false to the callback declines, and only then does "next" get
        // its turn.
        slow.AnswersAtOnce = false;
        world.Host.Step(5);
        Assert.Equal(["slow"], board.Asked);
        Assert.True(board.Ad.loadingOverlay!.gameObject.activeSelf);
        slow.Pending!(false);
        world.Host.Step(2);
        Assert.Equal(["slow", "next"], board.Asked);
        Assert.Equal("failed", board.Events.Last());
    }

    [Fact]
    public void WithoutAProvidersChildTheLastChildServesAsTheRoot()
    {
        using var world = new AdsWorld();
        // Build moves the "stack" root behind the loading and label objects. Without that move the
        // label would be the last child and "a" would not be found.
        var board = Build(providersName: "stack", list: [("a", 1, true)]);
        world.Host.Step();
        Assert.Equal(["a"], board.Asked);
    }

    [Fact]
    public void AnEmptyPlacementFailsWithItsErrorAndPartnerProvidersAllDecline()
    {
        using var world = new AdsWorld();
        // Left inactive so that the placement can be emptied before the billboard wakes. The
        // events are those of an ordinary failed load; the logged error is what tells the two
        // apart.
        var board = Build(activate: false);
        board.Ad.placementTag = "";
        board.Ad.gameObject.SetActive(true);
        world.Host.Step();
        Assert.Contains("Billboard Placement not set", world.Host.Errors);
        Assert.Equal(["start", "loading", "failed"], board.Events);

        var partners = Build(activate: false);
        var root = partners.Ad.transform.Cast<Transform>().First(t => t.name == "Providers");
        // One child per partner type. All four are dropped while the list is gathered, so
        // providers ends up empty and the billboard fails without asking anyone.
        foreach (var t in new[] { typeof(AdMixBillboard), typeof(AdvertyBillboard), typeof(AnzuBillboard), typeof(OmniVirtBillboard) })
        {
            var child = new GameObject(t.Name);
            child.transform.SetParent(root);
            child.AddComponent(t);
        }
        partners.Ad.gameObject.SetActive(true);
        world.Host.Step();
        Assert.Empty(partners.Ad.providers);
        Assert.Equal("failed", partners.Events.Last());
    }

    [Fact]
    public void AManualBillboardWaitsForItsCallAndLoadsOnceWhenCalledTwice()
    {
        using var world = new AdsWorld();
        var board = Build(ShowBillboard.Manual, list: [("a", 1, false)]);
        world.Host.Step(10);
        Assert.Equal(["start"], board.Events);
        // Two calls in one frame and a third after the load has failed still give one request:
        // neither a running nor a finished load is started again.
        board.Ad.LoadBillboard();
        board.Ad.LoadBillboard();
        world.Host.Step(3);
        board.Ad.LoadBillboard();
        Assert.Equal(["a"], board.Asked);
        Assert.Equal(["start", "loading", "failed"], board.Events);
    }

    /// <summary>
    /// With delay 0 the first frame already loads, and the count stays at 1 to the end. With delay
    /// 2, one frame plus 1.9 s is too early and the last 0.2 s crosses the mark, so both rows end
    /// with a single request.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(2f, 0)]
    public void ADelayedBillboardLoadsAfterItsDelayAndAtOnceWithoutOne(float delay, int loadsInTheFirstFrame)
    {
        using var world = new AdsWorld();
        var board = Build(ShowBillboard.Delay, activate: false, list: [("a", 1, false)]);
        board.Ad.delay = delay;
        board.Ad.gameObject.SetActive(true);
        world.Host.Step();
        Assert.Equal(loadsInTheFirstFrame, board.Asked.Count);
        world.Host.StepSeconds(1.9);
        Assert.Equal(loadsInTheFirstFrame, board.Asked.Count);
        world.Host.StepSeconds(0.2);
        Assert.Single(board.Asked);
    }

    [Fact]
    public void ADistanceBillboardLoadsOnceTheCameraIsExactlyAtItsDistanceAndNeverWithoutACamera()
    {
        using var world = new AdsWorld();
        // Existing cameras are switched off so that the first billboard has nothing to measure its
        // distance to; it raises OnStart and gets no further.
        foreach (var c in Camera.allCameras) c.gameObject.SetActive(false);
        var alone = Build(ShowBillboard.Distance, list: [("a", 1, false)]);
        world.Host.Step(5);
        Assert.Equal(["start"], alone.Events);

        var camGo = new GameObject("cam") { tag = "MainCamera" };
        camGo.AddComponent<Camera>();
        // The billboard stands at the origin with its distance left at the default. At 60 units
        // nothing is asked, at 50 the load starts, so the limit itself counts as near enough.
        camGo.transform.position = new Vector3(0, 0, 60);
        var board = Build(ShowBillboard.Distance, list: [("b", 1, false)]);
        world.Host.Step(5);
        Assert.Empty(board.Asked);
        camGo.transform.position = new Vector3(0, 0, 50);
        world.Host.Step(2);
        Assert.Equal(["b"], board.Asked);
        // The first billboard stands on the same spot, yet the camera that came later does not set
        // it going.
        Assert.Empty(alone.Asked);
    }

    /// <summary>
    /// The range is used when both bounds are set and differ: 10 and 20 give any whole number from
    /// 10 to 20. Equal bounds fall through to the fixed price 12, and a lone bound or the
    /// unreadable "x" falls back to the default 7.
    /// </summary>
    [Theory]
    [InlineData("10", "20", null, 7, 10, 20)]
    [InlineData(null, null, "12", 7, 12, 12)]
    [InlineData("10", "10", "12", 7, 12, 12)]
    [InlineData("10", null, null, 7, 7, 7)]
    [InlineData(null, null, "x", 7, 7, 7)]
    public void ThePriceComesFromTheSettingsRangeOrTheFixedVariable(string? low, string? high, string? fixedCpm, int def, int min, int max)
    {
        using var world = new AdsWorld();
        // The keys carry the provider's name in lower case: "Pricy" is looked up as "pricy".
        if (low != null) Settings.onlineSettings["qv_pricy_cpmlow"] = low;
        if (high != null) Settings.onlineSettings["qv_pricy_cpmhigh"] = high;
        if (fixedCpm != null) Settings.onlineSettings["qv_pricy_cpm"] = fixedCpm;
        var p = new GameObject("p").AddComponent<TestBillboardProvider>();
        p.ProviderName = "Pricy";
        // With even draws, the chance that 200 tries miss one of the eleven values is about 6 in
        // 100 million, so the exact count below is dependable and proves that both ends of the
        // range occur.
        var seen = Enumerable.Range(0, 200).Select(_ => p.PriceFromSettings(def)).ToHashSet();
        Assert.All(seen, v => Assert.InRange(v, min, max));
        Assert.Equal(max - min + 1, seen.Count);
    }

    /// <summary>
    /// The listener is attached before activation, so a ready event raised on waking is caught as
    /// well. The length of ReadyAt tells how often OnReady fired.
    /// </summary>
    private static (WaitBillboardAds Wait, List<double> ReadyAt) Waiter(AdsWorld world)
    {
        var go = new GameObject("wait");
        go.SetActive(false);
        var wait = go.AddComponent<WaitBillboardAds>();
        var readyAt = new List<double>();
        wait.OnReady.AddListener(() => readyAt.Add((double)Time.time));
        go.SetActive(true);
        return (wait, readyAt);
    }

    [Fact]
    public void WaitingForNoBillboardIsReadyAtOnceAndFailedAndReadyBillboardsCountAlike()
    {
        using var world = new AdsWorld();
        var (_, none) = Waiter(world);
        world.Host.Step();
        Assert.Single(none);

        Build(list: [("a", 1, true)]);
        Build(list: [("b", 1, false)]);
        // The waiter collects its billboards as it wakes, so both have to be built before it.
        var (both, readyAt) = Waiter(world);
        Assert.Equal(2, both.billboards.Length);
        world.Host.Step(3);
        Assert.Single(readyAt);
        // Carries the run past the eight-second limit, to show that the timeout does not raise
        // OnReady a second time.
        world.Host.StepSeconds(9);
        Assert.Single(readyAt);
    }

    [Fact]
    public void WaitingForABillboardThatNeverFinishesEndsAfterEightSecondsOfGameTime()
    {
        using var world = new AdsWorld();
        var board = Build(list: [("slow", 1, false)]);
        Provider(board, "slow").AnswersAtOnce = false;
        var (_, readyAt) = Waiter(world);
        world.Host.Step();
        // Taken one frame after the waiter woke, so the measured wait can come out slightly under
        // eight seconds; the range below allows for that.
        double start = (double)Time.time;
        world.Host.StepSeconds(7.9);
        Assert.Empty(readyAt);
        world.Host.StepSeconds(0.2);
        Assert.Single(readyAt);
        Assert.InRange(readyAt[0] - start, 7.9, 8.1);
    }

    [Fact]
    public void ACornerAdAsksOnceAndThenWaitsAndABadgeHidesItself()
    {
        using var world = new AdsWorld();
        var go = new GameObject("corner");
        var corner = go.AddComponent<CornerAd>();
        var events = new List<string>();
        // The listeners are added after the component went onto an active object and still catch
        // "load", so the request comes in a later frame and not inside AddComponent.
        corner.OnLoad.AddListener(() => events.Add("load"));
        corner.OnLoadComplete.AddListener(() => events.Add("complete"));
        corner.OnShow.AddListener(() => events.Add("show"));
        corner.OnFail.AddListener(() => events.Add("fail"));
        var badge = new GameObject("badge").AddComponent<UIBadgeAd>();
        world.Host.StepSeconds(2);
        Assert.Equal(["load"], events);
        // After two seconds neither completion nor failure has been reported; the state stays at
        // Loading.
        Assert.Equal(AdState.Loading, qvAds.GetLayoutAdState(LayoutAdType.CornerAd));
        Assert.False(badge.gameObject.activeSelf);
    }
}
