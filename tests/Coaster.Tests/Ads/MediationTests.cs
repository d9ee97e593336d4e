/*
 * Covers the ad mediation behind world.Ads: the order of the providers, when ads are cached, when
 * a cooldown holds a show back, and how interstitials and rewarded videos run, pay and close.
 * Worlds without a network mostly use ManualProvider, whose loads the test finishes by hand and
 * whose call counts it reads. Worlds with AdTestNetwork.Fill or NoFill run a simulated SDK that
 * lists its calls in world.Sdk.Calls. Time moves only as the host is stepped, so limits are
 * checked just before and just after they fall due.
 */
using Coaster.Engine;
using Coaster.Game.Ads;
using Coaster.Game.Framework;
using Coaster.Game.Platform;
using Newtonsoft.Json.Linq;

namespace Coaster.Tests.Ads;

public class MediationTests
{
    [Fact]
    public void WithoutANetworkTheProvidersSitOnTheirChildrenUnavailableAndAllReportedInitialised()
    {
        using var world = new AdsWorld();
        var children = Enumerable.Range(0, world.Ads.transform.childCount).Select(i => world.Ads.transform.GetChild(i).name).ToArray();
        // Two networks, each with an interstitial and a rewarded provider, make four children,
        // hence each name twice.
        Assert.Equal(new[] { "[iron]", "[poki]", "[iron]", "[poki]" }, children);
        Assert.Equal(new[] { typeof(IronAdsProvider), typeof(PokiAdsProvider) }, world.Ads.InterstitialProviders.Select(p => p.GetType()));
        Assert.Equal(new[] { typeof(IronRwdAdsProvider), typeof(PokiRewardedAdsProvider) }, world.Ads.RewardedProviders.Select(p => p.GetType()));
        Assert.Empty(world.Ads.VRProviders);
        Assert.All(world.Ads.InterstitialProviders.Concat(world.Ads.RewardedProviders), p => Assert.False(p.IsAvailable()));
        // Being initialised does not require being available: providers that cannot serve still
        // report in, so whoever waits for initialisation is not held up.
        Assert.True(world.Ads.AreAdsInitialized());
        // The numbers agree with the lists checked above: no VR providers, two interstitial and
        // two rewarded ones.
        Assert.Contains("0;2;2", world.Host.Log.Select(l => l.Message));
        // No key, no SDK: nothing was ever asked of it.
        Assert.Empty(world.Sdk.Calls);
        // The two seconds give a delayed load time to show up; the SDK must still not have been
        // called.
        world.Ads.CacheAd();
        world.Host.StepSeconds(2);
        Assert.False(world.Ads.HasAd());
        Assert.Empty(world.Sdk.Calls);
    }

    /// <summary>
    /// The default order is iron, poki. Putting poki first moves it to the front, whatever its
    /// case, and iron follows even when it is not listed. An unknown name such as "unity" changes
    /// nothing, and neither does ";poki", whose first entry is empty.
    /// </summary>
    [Theory]
    [InlineData("poki;iron", "poki,iron")]
    [InlineData("iron", "iron,poki")]
    [InlineData("unity", "iron,poki")]
    [InlineData(";poki", "iron,poki")]
    [InlineData("POKI", "poki,iron")]
    [InlineData("iron;poki;unity", "iron,poki")]
    public void ThePriorityReordersTheInterstitialProviders(string priority, string order)
    {
        using var world = new AdsWorld(profile: p => p["adsPriority"] = priority);
        Assert.Equal(order, string.Join(",", world.Ads.InterstitialProviders.Select(p => p.GetName())));
        // The priority does not reach the rewarded list, which keeps its order in each row.
        Assert.Equal("iron,poki", string.Join(",", world.Ads.RewardedProviders.Select(p => p.GetName())));
    }

    [Fact]
    public void ASecondCacheRequestWithinFiveSecondsIsIgnoredAndOneWhileLoadingLeavesTheMarkAlone()
    {
        using var world = new AdsWorld();
        var p = ManualProvider.Add();
        world.Ads.CacheAd();
        Assert.Equal(1, p.cacheCalls);
        p.FinishLoad(withAd: false);
        world.Host.StepSeconds(3);
        // Dropped, as it comes 3 s after the first request, and it leaves the time mark alone too:
        // the next one at 6 s passes, though only 3 s lie between them.
        world.Ads.CacheAd();
        Assert.Equal(1, p.cacheCalls);
        world.Host.StepSeconds(3);
        world.Ads.CacheAd();
        Assert.Equal(2, p.cacheCalls);

        // Still loading 6 s later: ignored without moving the mark, so the next request right after the load goes through.
        world.Host.StepSeconds(6);
        world.Ads.CacheAd();
        Assert.Equal(2, p.cacheCalls);
        p.FinishLoad(withAd: false);
        world.Ads.CacheAd();
        Assert.Equal(3, p.cacheCalls);
    }

    [Fact]
    public void TheWaterfallPassesAFailedLoadWithinTheFrameAndStopsAtTheFirstAd()
    {
        using var world = new AdsWorld();
        var first = ManualProvider.Add(name: "first");
        // The load fails inside the call itself, so the waterfall reaches the second provider
        // before any frame is stepped; that gives the counts 1, 1, 0.
        first.failAtOnce = true;
        var second = ManualProvider.Add(name: "second");
        var third = ManualProvider.Add(name: "third");
        world.Ads.CacheAd();
        Assert.Equal((1, 1, 0), (first.cacheCalls, second.cacheCalls, third.cacheCalls));
        Assert.True(world.Ads.IsLoadingAd());
        second.FinishLoad(withAd: true);
        // Leaves time for a wrong further request; the third provider must stay unasked once the
        // second has an ad.
        world.Host.StepSeconds(1);
        Assert.Equal(0, third.cacheCalls);
        Assert.Equal("second", world.Ads.GetCachedAdProvider());
        Assert.True(world.Ads.CanShowAd());
    }

    [Fact]
    public void TheStartUpRequestAsksStartAdProvidersOnlyWithoutTheFiveSecondGuard()
    {
        using var world = new AdsWorld();
        var notForStart = ManualProvider.Add(name: "late");
        notForStart.startAd = false;
        var forStart = ManualProvider.Add(name: "start");
        // Called by name, so renaming CacheAdStartUp breaks this at run time and not at compile
        // time.
        world.Ads.gameObject.SendMessage("CacheAdStartUp");
        Assert.Equal((0, 1), (notForStart.cacheCalls, forStart.cacheCalls));
        forStart.FinishLoad(withAd: false);
        // Comes straight after the first start-up request and still goes through, which a plain
        // CacheAd would not.
        world.Ads.gameObject.SendMessage("CacheAdStartUp");
        Assert.Equal(2, forStart.cacheCalls);
        forStart.FinishLoad(withAd: false);
        // It left the time mark alone: a plain request goes straight through, over every provider in order.
        world.Ads.CacheAd();
        Assert.Equal((1, 2), (notForStart.cacheCalls, forStart.cacheCalls));
    }

    [Theory]
    [InlineData(AdTestNetwork.Fill, true)]
    [InlineData(AdTestNetwork.NoFill, false)]
    public void WithTheTestNetworkStartUpCachesTheStartAdBeforeTheStartScene(AdTestNetwork network, bool cached)
    {
        bool? hadAd = null;
        // The constructor runs the whole boot, so the handler has to be attached in beforeBoot;
        // afterwards the event would already have passed. It reads HasAd at the moment
        // initialisation completes.
        using var world = new AdsWorld(network, beforeBoot: _ => QvApi.OnInitComplete += _ => hadAd = QvApi.Ads.HasAd());
        Assert.Equal(cached, hadAd);
        // The order matters: consent and user id have to reach the SDK before init, and the first
        // load comes after it.
        Assert.Equal(new[] { "consent:True", "userId:" + QvApi.GetGeneratedUserId(), "init:desktop-test", "loadInterstitial" }, world.Sdk.Calls.Take(4));
        // Availability concerns the provider and not its stock, so both checks hold in the NoFill
        // row too.
        Assert.True(world.Ads.InterstitialProviders[0].IsAvailable());
        Assert.True(world.Ads.RewardedProviders[0].IsAvailable());
        // The load takes 0.5 s: one one-second wait of the shared budget, after the 0.8 s pause.
        Assert.InRange(world.Game.StartSceneAt!.Value, 0.8 + 1, 0.8 + 1 + 0.3);
        Assert.Equal(!cached, world.Host.Log.Any(l => l.Message == "[quorvex] interstitial load failed: no fill"));
    }

    [Fact]
    public void TheStartCooldownBlocksOnlyShowsThatAskForIt()
    {
        using var world = new AdsWorld();
        world.Profile.adStartCooldownTime = 60;
        var p = ManualProvider.Add();
        // Puts an ad into the provider directly, without a cache request before it.
        p.FinishLoad(withAd: true);
        world.StepTo(30);
        // The start cooldown counts from the start of the run: 60 s less the 30 s gone by leaves
        // 30.
        Assert.InRange(world.Ads.GetRemainingCooldown(), 29.9f, 30.1f);
        // The argument asks for the cooldown to be respected. With true the show is refused and
        // logged; with false the same ad is shown at once, and that one show makes the only
        // impression.
        world.Ads.ShowAd(true);
        Assert.Equal(0, p.showCalls);
        Assert.Contains(AdsComponentLog.Cooldown, world.Host.Log.Select(l => l.Message));
        world.Ads.ShowAd(false);
        Assert.Equal(1, p.showCalls);
        Assert.Equal(new[] { "qv.show-ad" }, world.Impressions);
    }

    [Fact]
    public void TheCooldownRunsFromTheLastAdAndARewardedVideoNeedNotStartIt()
    {
        using var world = new AdsWorld();
        // StepTo can overshoot by up to a frame; frames of 0.05 s keep that within the tolerances
        // used below.
        world.Host.FrameSeconds = 0.05;
        world.Profile.adCooldownTime = 90;
        world.Profile.rewardedGivesCooldown = false;
        var p = ManualProvider.Add();
        p.FinishLoad(withAd: true);
        var video = ManualProvider.Add(rewarded: true, name: "video");
        video.FinishLoad(withAd: true);
        Assert.Equal(0f, world.Ads.GetRemainingCooldown());

        world.StepTo(100);
        world.Ads.ShowAd(true);
        float shownAt = world.Ads.LastAdTime;
        Assert.InRange(shownAt, 99.99f, 100.06f);
        world.StepTo(shownAt + 60);
        // 60 of the 90 seconds have passed since the ad, so 30 remain and the next request that
        // respects the cooldown is refused.
        Assert.InRange(world.Ads.GetRemainingCooldown(), 29.9f, 30.1f);
        world.Ads.ShowAd(true);
        Assert.Equal(1, p.showCalls);

        // The video runs in the middle of the cooldown, so rewarded videos are not held back by
        // it. LastAdTime stays put because rewardedGivesCooldown is off.
        world.Ads.ShowRewardedVideo();
        Assert.Equal(1, video.showCalls);
        Assert.Equal(shownAt, world.Ads.LastAdTime);

        // Ninety seconds after the interstitial the wait is over. Had the video moved the mark, it
        // would have lasted about 60 seconds longer.
        world.StepTo(shownAt + 90);
        Assert.Equal(0f, world.Ads.GetRemainingCooldown());
        Assert.True(world.Ads.CanShowAd());
        Assert.Equal(new[] { "qv.show-ad", "qv.show-rwd-video" }, world.Impressions);
    }

    [Fact]
    public void ARewardedVideoStartsTheCooldownByDefault()
    {
        using var world = new AdsWorld();
        world.Profile.adCooldownTime = 90;
        var video = ManualProvider.Add(rewarded: true, name: "video");
        video.FinishLoad(withAd: true);
        world.Host.StepSeconds(1);
        world.Ads.ShowRewardedVideo();
        // rewardedGivesCooldown is left untouched here, so this pins its default: a video starts
        // the 90 seconds as an interstitial does.
        Assert.True(world.Ads.IsWaitingCooldown());
    }

    [Fact]
    public void TheTestInterstitialMutesShowsItsCardAndClosesWithItsEvents()
    {
        using var world = new AdsWorld(AdTestNetwork.Fill);
        // An unusual value, so that restoring the earlier volume can be told from setting it to
        // full.
        AudioListener.volume = 0.7f;
        Assert.True(world.Ads.HasAd());
        world.Ads.ShowAd(true);
        Assert.True(world.Ads.IsAdActive());
        world.Host.Step(2);
        var screen = world.Screen;
        Assert.NotNull(screen);
        Assert.False(screen!.IsRewarded);
        Assert.Equal("3", screen.CountdownText);
        Assert.Equal(0f, AudioListener.volume);
        Assert.Contains("adview:Interstitial|ironSource|0.01", world.Game.Attribution.Calls);

        // Not closable during the countdown.
        var input = new InputDriver(world.Host);
        input.PressKey(KeyCode.Escape);
        Assert.True(world.Ads.IsAdActive());

        // Just past the three-second countdown: the text is empty and a key press now closes the
        // ad, where Escape had no effect before.
        world.Host.StepSeconds(3.1);
        Assert.Equal("", world.Screen!.CountdownText);
        input.Press(KeyCode.Return);
        Assert.False(world.Ads.IsAdActive());
        // Closing winds down over frames: the ad counts as inactive at once, the sound returns one
        // step later, and the screen is gone after another.
        Assert.Equal(0f, AudioListener.volume);
        world.Host.Step();
        Assert.Equal(0.7f, AudioListener.volume, 3);
        world.Host.Step();
        Assert.Null(world.Screen);
        Assert.Equal(new[] { "qv.show-ad" }, world.Impressions);
        Assert.Empty(world.Host.Errors);
    }

    [Fact]
    public void AnUnansweredInterstitialClosesItselfAfterTenSeconds()
    {
        using var world = new AdsWorld(AdTestNetwork.Fill);
        world.Ads.ShowAd(false);
        // Brackets the limit: still active at 9.8 s, closed by 10.2 s.
        world.Host.StepSeconds(9.8);
        Assert.True(world.Ads.IsAdActive());
        world.Host.StepSeconds(0.4);
        Assert.False(world.Ads.IsAdActive());
    }

    [Fact]
    public void TheTestVideoPaysThroughOnRewardAtItsEndAndClosesASecondLater()
    {
        using var world = new AdsWorld(AdTestNetwork.Fill);
        var paid = new List<int>();
        world.Ads.OnReward += paid.Add;
        world.Ads.CacheRewardedVideo();
        Assert.True(world.Ads.HasRewardedVideo());
        world.Ads.ShowRewardedVideo();
        // The payout falls due at about 5 s: nothing is paid at 4.8 s, the reward is there at 5.2
        // s, and the ad itself stays active until it closes within the next 1.1 s.
        world.Host.StepSeconds(4.8);
        Assert.True(world.Screen!.IsRewarded);
        Assert.Empty(paid);
        world.Host.StepSeconds(0.4);
        Assert.Equal(new[] { AdsMediationRecorder.TestReward }, paid);
        Assert.Contains(world.Game.Analytics.Events, e => e.Name == "qv.ad-reward");
        Assert.True(world.Ads.IsAdActive());
        world.Host.StepSeconds(1.1);
        Assert.False(world.Ads.IsAdActive());
        Assert.Equal(new[] { "qv.show-rwd-video" }, world.Impressions);
        Assert.Contains("adview:Rewarded|ironSource|0.01", world.Game.Attribution.Calls);
        // The network has the next video a second later.
        world.Host.StepSeconds(1.1);
        Assert.True(world.Ads.HasRewardedVideo());
    }

    [Fact]
    public void ClosingTheTestVideoEarlyPaysNothing()
    {
        using var world = new AdsWorld(AdTestNetwork.Fill);
        var paid = new List<int>();
        world.Ads.OnReward += paid.Add;
        world.Ads.ShowRewardedVideo();
        world.Host.StepSeconds(2);
        world.Screen!.Close();
        // Together with the two seconds before, this runs past the five-second payout point, so a
        // payment still pending after the close would be caught.
        world.Host.StepSeconds(6);
        Assert.Empty(paid);
        Assert.False(world.Ads.IsAdActive());
    }

    [Fact]
    public void TheRewardedWatchGivesUpAfterThirtySecondsWithoutAVideo()
    {
        using var world = new AdsWorld(AdTestNetwork.NoFill);
        world.Ads.CacheRewardedVideo();
        Assert.True(world.Ads.IsLoadingRewardedVideo());
        // Brackets the thirty-second limit: the watch is still on at 29.8 s and has ended by 30.2
        // s. A watch that runs out leaves no video behind.
        world.Host.StepSeconds(29.8);
        Assert.True(world.Ads.IsLoadingRewardedVideo());
        world.Host.StepSeconds(0.4);
        Assert.False(world.Ads.IsLoadingRewardedVideo());
        Assert.False(world.Ads.HasRewardedVideo());
    }

    [Fact]
    public void AVideoThatTurnsUpWithinTheWatchIsSeenInTheFrameItArrives()
    {
        using var world = new AdsWorld(AdTestNetwork.NoFill);
        world.Ads.CacheRewardedVideo();
        world.Host.StepSeconds(10);
        Assert.True(world.Ads.IsLoadingRewardedVideo());
        // Ten seconds in, the watch still has twenty to go. A single step has to end it, so
        // availability is looked at in each frame and not at longer intervals.
        world.Sdk.SetRewardedAvailable(true);
        world.Host.Step();
        Assert.False(world.Ads.IsLoadingRewardedVideo());
        Assert.True(world.Ads.HasRewardedVideo());
    }

    [Fact]
    public void TheInterstitialAdapterStartsNoLoadWhileTheSdkHasOneReady()
    {
        using var world = new AdsWorld(AdTestNetwork.Fill);
        Assert.True(world.Ads.HasAd());
        int loads = world.Sdk.Calls.Count(c => c == "loadInterstitial");
        // Goes to the provider directly and not through world.Ads, so the five-second guard cannot
        // be the reason why no load starts.
        world.Ads.InterstitialProviders[0].CacheAd();
        Assert.Equal(loads, world.Sdk.Calls.Count(c => c == "loadInterstitial"));
        Assert.False(world.Ads.IsLoadingAd());
    }

    [Fact]
    public void ConsentReachesTheSdkBeforeInitAndThenOnlyOnPersonalisedAdChanges()
    {
        using var world = new AdsWorld(AdTestNetwork.Fill);
        int before = world.Sdk.Calls.Count;
        qvPrivacy.SetConsent(qvPrivacy.TOPIC_BASIC, false);
        // A change to the basic topic must not reach the SDK; only the personal ads topic is
        // passed on.
        Assert.Equal(before, world.Sdk.Calls.Count);
        qvPrivacy.SetConsent(qvPrivacy.TOPIC_PERSONALADS, false);
        Assert.Equal("consent:False", world.Sdk.Calls[^1]);
        Assert.False(world.Sdk.Consent);
        qvPrivacy.SetConsent(qvPrivacy.TOPIC_PERSONALADS, false);
        // Refusing a second time changes nothing, so there is still just the one call from the
        // first refusal.
        Assert.Equal(before + 1, world.Sdk.Calls.Count);
    }

    [Fact]
    public void ARecordedRefusalIsPassedBeforeInit()
    {
        // The stored 0 stands for a refusal and is written before boot, so the first SDK call
        // already carries it.
        using var world = new AdsWorld(AdTestNetwork.Fill, core: _ => { }, beforeBoot: _ => Preferences.SetInt(qvPrivacy.PrefPrefix + qvPrivacy.TOPIC_PERSONALADS, 0));
        Assert.Equal("consent:False", world.Sdk.Calls[0]);
    }

    [Fact]
    public void AWebPortalRewardedBreakWithRewardGrantsFiveHundred()
    {
        using var world = new AdsWorld();
        var paid = new List<int>();
        world.Ads.OnReward += paid.Add;
        // Index 1 is the portal's provider as long as the rewarded list keeps its order iron,
        // poki; otherwise the cast throws.
        var portal = (PokiRewardedAdsProvider)world.Ads.RewardedProviders[1];
        // A break that ends without a reward must not raise OnReward, so the list holds just the
        // 500 from the second call.
        portal.onCommercialBreakComplete(false);
        portal.onCommercialBreakComplete(true);
        Assert.Equal(new[] { 500 }, paid);
    }

    /// <summary>
    /// Null and empty links are not offered. Other text counts as offered and its event is
    /// recorded, but the address is opened only for http and https; the remaining schemes end in a
    /// warning.
    /// </summary>
    [Theory]
    [InlineData(null, false, null)]
    [InlineData("", false, null)]
    [InlineData("https://example.com/more-games", true, "https://example.com/more-games")]
    [InlineData("http://example.com/more", true, "http://example.com/more")]
    [InlineData("file:///etc/passwd", true, null)]
    [InlineData("javascript:alert(1)", true, null)]
    [InlineData("market://details?id=x", true, null)]
    public void TheMoreGamesLinkOpensOnlyWebAddresses(string? link, bool offered, string? opened)
    {
        using var world = new AdsWorld();
        world.Profile.getMoreLink = link;
        Assert.Equal(offered, world.Ads.HasGetMoreGames());
        // Called in the rows without an offer as well, where it has to leave no event, no opened
        // address and no warning.
        world.Ads.ShowGetMoreGames();
        Assert.Equal(offered, world.Game.Analytics.Events.Any(e => e.Name == "qv.show-gmg"));
        Assert.Equal(opened is null ? [] : new[] { opened }, world.Host.Engine.Platform.OpenedUrls);
        Assert.Equal(offered && opened is null, world.Game.Warnings.Any(w => w.StartsWith("Refused to open address", StringComparison.Ordinal)));
    }
}

internal static class AdsComponentLog
{
    /// <summary>
    /// The class is spelled out in full because inside Coaster.Tests.Ads the bare name Ads means
    /// that namespace. Taking the constant from the game code keeps the cooldown test in step with
    /// the logged text.
    /// </summary>
    public const string Cooldown = Coaster.Game.Ads.Ads.CooldownLog;
}
