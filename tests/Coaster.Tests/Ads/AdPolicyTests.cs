/*
 * Pins down when the game shows ads and which way a scene change takes, by running the whole game
 * headless in an AdsWorld and calling the static AdService entry points or the qvAds state
 * queries. Most policy tests start from ReadyWorld, which has an ad loaded, then act and compare
 * the scenes loaded, the impressions logged and the ad screen. The last tests cover the menu's ad
 * surfaces, link tiles and the launch option. Time passes only when a test steps the host, so
 * state asserted between steps is what the call itself left.
 */
using Coaster.Engine;
using Coaster.Game;
using Coaster.Game.Ads;
using Coaster.Game.Framework;
using Coaster.Game.Platform;
using Coaster.Game.Widgets;

namespace Coaster.Tests.Ads;

public class AdPolicyTests
{
    /// <summary>
    /// The expected way to the next scene: Direct loads it with no ad, Interstitial puts an ad up
    /// while it loads behind, and Experience passes through the experience-ad scene first.
    /// </summary>
    public enum Road { Direct, Interstitial, Experience }

    /// <summary>
    /// The no-ads flag and VR are set after AdsWorld has booted the game, whereas experienceAds
    /// goes into the build profile before the boot. The closing assertion holds in each
    /// combination, so a test that then sees no ad has found the policy at work and not an empty ad
    /// cache.
    /// </summary>
    private static AdsWorld ReadyWorld(bool noAds, bool vr, bool experienceAds = true)
    {
        var world = new AdsWorld(AdTestNetwork.Fill, profile: p => p["enableExperienceAds"] = experienceAds);
        if (noAds) world.Profile.flags = [AdService.NoAdsFlag];
        if (vr) world.VROn();
        Assert.True(world.Ads.HasAd());
        return world;
    }

    /// <summary>
    /// The returned list keeps growing as scenes load. Call this after the world is built, so the
    /// boot's own scenes stay out, and before the action under test, so that its first scene is
    /// caught.
    /// </summary>
    private static List<string> ScenesLoaded(AdsWorld world)
    {
        var loaded = new List<string>();
        // The test ad's own additive scene is not a scene change.
        SceneManager.sceneLoaded += (s, _) => { if (s.name != SceneNames.AdTest) loaded.Add(s.name); };
        return loaded;
    }

    // Starting a ride from the menus: an interstitial only for 3D rides in flat mode; VR goes the experience road.
    [Theory]
    [InlineData(false, false, true, Road.Interstitial)]
    [InlineData(false, false, false, Road.Direct)]
    [InlineData(false, true, true, Road.Experience)]
    [InlineData(false, true, false, Road.Experience)]
    [InlineData(true, false, true, Road.Direct)]
    [InlineData(true, true, true, Road.Direct)]
    public void ARideStartsThroughTheRoadThePolicyPicks(bool noAds, bool vr, bool is3d, Road road)
    {
        using var world = ReadyWorld(noAds, vr);
        var loaded = ScenesLoaded(world);
        AdService.TryShowAdBeforeRide(is3d, AdsWorld.Next);
        // No frame has run yet: the interstitial is up as soon as the call returns, before the
        // ride scene is active.
        Assert.Equal(road == Road.Interstitial, world.Ads.IsAdActive());
        world.RunUntil(() => world.Scene == AdsWorld.Next, 5, "the ride scene");
        // VR: the experience scene goes on at once, with no impression, as VR ads have no provider here.
        Assert.Equal(road == Road.Experience ? new[] { SceneNames.ExperienceAd, AdsWorld.Next } : new[] { AdsWorld.Next }, loaded);
        Assert.Equal(road == Road.Interstitial ? new[] { "qv.show-ad" } : [], world.Impressions);
        if (road != Road.Interstitial) return;

        // The ride loaded behind the interstitial; the ad is still up and its close still arrives.
        world.Host.Step(2);
        Assert.NotNull(world.Screen);
        Assert.True(world.Ads.IsAdActive());
        world.Host.StepSeconds(3.1);
        world.Screen!.Close();
        Assert.False(world.Ads.IsAdActive());
    }

    // Builder entry and exit, the builder's ride exit and the VR exit change scenes through LoadScene.
    [Theory]
    [InlineData(false, false, true, false, Road.Experience)]
    [InlineData(false, false, false, false, Road.Direct)]
    [InlineData(false, false, true, true, Road.Direct)]
    [InlineData(false, true, true, false, Road.Experience)]
    [InlineData(true, false, true, false, Road.Direct)]
    [InlineData(true, true, true, false, Road.Direct)]
    public void ASceneChangeGoesThroughTheExperienceSceneOnlyWhenAdsExperienceAdsAndTheCooldownAllow(bool noAds, bool vr, bool experienceAds, bool coolingDown, Road road)
    {
        using var world = ReadyWorld(noAds, vr, experienceAds);
        if (coolingDown)
        {
            // The length is set before the cooldown is issued; the ad that ReadyWorld found stays
            // loaded, so only the 90 seconds stand in its way.
            world.Profile.adCooldownTime = 90;
            world.Ads.IssueAdCooldown();
        }
        var loaded = ScenesLoaded(world);
        AdService.LoadScene(AdsWorld.Next, true);
        world.Host.Step();
        // One step is enough to tell the roads apart: the first scene loaded is either the
        // experience scene or the target itself.
        Assert.Equal(road == Road.Experience ? SceneNames.ExperienceAd : AdsWorld.Next, loaded[0]);
        // In VR the experience scene moves on by itself with no ad screen, so there is nothing to
        // close.
        if (road == Road.Experience && !vr)
        {
            // The interstitial shows in the transition scene, and closing it goes on.
            world.RunUntil(() => world.Screen != null, 2, "the interstitial");
            Assert.Equal(new[] { "qv.show-experience", "qv.show-ad" }, world.Impressions);
            world.Host.StepSeconds(3.1);
            // Waiting does not end the transition: after 3.1 seconds the experience scene is still
            // active, and Close is what lets the next scene load.
            Assert.Equal(SceneNames.ExperienceAd, world.Scene);
            world.Screen!.Close();
        }
        world.RunUntil(() => world.Scene == AdsWorld.Next, 5, "the next scene");
        if (road != Road.Experience || vr) Assert.Empty(world.Impressions);
    }

    /// <summary>
    /// With the no-ads flag LoadStartupAds must request nothing, while LoadAds still requests one
    /// interstitial. With ads on, LoadStartupAds makes exactly one request.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void StartUpAdsAreCachedOnlyWithAdsOnWhileRideScenesPrepareRegardless(bool noAds)
    {
        using var world = new AdsWorld(AdTestNetwork.Fill);
        // Use up the start ad, so a cache request has something to do.
        world.Ads.ShowAd(false);
        world.Host.StepSeconds(3.2);
        world.Screen!.Close();
        world.Host.StepSeconds(6);
        if (noAds) world.Profile.flags = [AdService.NoAdsFlag];
        int Loads() => world.Sdk.Calls.Count(c => c == "loadInterstitial");
        // Loads requested up to here, at boot or after the close, are subtracted, so the
        // assertions count only what the calls below add.
        int before = Loads();
        AdService.LoadStartupAds();
        Assert.Equal(noAds ? 0 : 1, Loads() - before);
        if (!noAds) return;
        AdService.LoadAds();
        // LoadStartupAds added none in this case, so the one load is LoadAds's own.
        Assert.Equal(1, Loads() - before);
    }

    /// <summary>
    /// An ad is loaded throughout, so the cooldown alone blocks the first call. Setting the length
    /// to 0 lifts a cooldown already issued, with no step between, which shows that the length is
    /// read when the ad is asked for and not fixed at the time of issue.
    /// </summary>
    [Fact]
    public void TheModeSelectionShowsAnAdOnlyWhenOneCanShow()
    {
        using var world = ReadyWorld(noAds: false, vr: false);
        world.Profile.adCooldownTime = 90;
        world.Ads.IssueAdCooldown();
        AdService.TryShowAdModeSelection();
        Assert.False(world.Ads.IsAdActive());
        world.Profile.adCooldownTime = 0;
        AdService.TryShowAdModeSelection();
        Assert.True(world.Ads.IsAdActive());
    }

    /// <summary>
    /// The default world has no test network, so the state starts at NoAd and the manual providers
    /// alone drive it. One ready provider gives AdReady; a second one still loading turns the
    /// answer to Loading although the first keeps its ad.
    /// </summary>
    [Fact]
    public void TheInterstitialStateSaysLoadingWhileAnyProviderLoadsAndTheCornerAdNeverGetsReady()
    {
        using var world = new AdsWorld();
        Assert.Equal(AdState.NoAd, qvAds.GetInterstitialState());
        var ready = ManualProvider.Add(name: "ready");
        ready.FinishLoad(withAd: true);
        Assert.Equal(AdState.AdReady, qvAds.GetInterstitialState());
        var loading = ManualProvider.Add(name: "loading");
        loading.CacheAd();
        Assert.Equal(AdState.Loading, qvAds.GetInterstitialState());

        Assert.Equal(AdState.NoAd, qvAds.GetLayoutAdState(LayoutAdType.CornerAd));
        qvAds.PreloadLayoutAd(LayoutAdType.CornerAd);
        qvAds.ShowLayoutAd(LayoutAdType.CornerAd);
        world.Host.StepSeconds(5);
        // Preloading and showing moved the corner ad from NoAd to Loading, and five seconds later
        // it is still there.
        Assert.Equal(AdState.Loading, qvAds.GetLayoutAdState(LayoutAdType.CornerAd));
    }

    /// <summary>
    /// With ads off the link tile and the cross-promotion tile are destroyed, while the billboard
    /// and the object listed in customDisables are checked for being inactive. With ads on all four
    /// stay active or alive.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheTerminatorRemovesTheAdSurfacesOnlyWhenAdsAreOff(bool noAds)
    {
        using var world = new AdsWorld();
        if (noAds) world.Profile.flags = [AdService.NoAdsFlag];
        GameObject link = null!, billboard = null!, tile = null!, custom = null!;
        SceneManager.Register(new Coaster.Tests.VrInput.BuiltScene("ads-menu", () =>
        {
            link = new GameObject("link");
            link.AddComponent<UILinkTile>().linkProperty = "https://example.com";
            billboard = new GameObject("billboard");
            billboard.AddComponent<BillboardAd>();
            tile = new GameObject("tile");
            // A tile without a source removes itself, so this one has the feed's.
            tile.AddComponent<CrossPromoTile>();
            tile.AddComponent<UITileAd>();
            custom = new GameObject("custom");
            new GameObject("terminator").AddComponent<AdTerminator>().customDisables = [custom];
        }));
        SceneManager.LoadScene("ads-menu");
        // The scene builder sets customDisables only after AddComponent has returned; these steps
        // give the terminator frames in which to act on it.
        world.Host.Step(2);
        // The variable was assigned when the scene was built, so comparing equal to null here
        // means that the engine object has been destroyed.
        Assert.Equal(!noAds, link != null);
        Assert.Equal(!noAds, tile != null);
        Assert.NotNull(billboard);
        Assert.Equal(!noAds, billboard.activeSelf);
        Assert.Equal(!noAds, custom.activeSelf);
    }

    /// <summary>
    /// A link property is either the name of a shared variable or an address. "moreLink" opens the
    /// variable's value, a web address opens as it stands, and an empty property or a file or
    /// javascript address opens nothing.
    /// </summary>
    [Theory]
    [InlineData("", null, null)]
    [InlineData("moreLink", "https://example.com/more", "https://example.com/more")]
    [InlineData("https://example.com/direct", null, "https://example.com/direct")]
    [InlineData("moreLink", "file:///etc/passwd", null)]
    [InlineData("moreLink", "javascript:alert(1)", null)]
    public void ALinkTileOpensItsSettingOrItselfAndOnlyWebAddresses(string linkProperty, string? variable, string? opened)
    {
        using var world = new AdsWorld(core: c => c["defaultSharedVariables"] = variable is null
            ? new Newtonsoft.Json.Linq.JArray()
            : Coaster.Tests.Framework.GameLaunch.Vars(("moreLink", variable)));
        var tile = new GameObject("tile").AddComponent<UILinkTile>();
        tile.linkProperty = linkProperty;
        tile.ClickSelect();
        // The whole list is compared, so one click must open the address once and nothing besides.
        Assert.Equal(opened is null ? [] : new[] { opened }, world.Host.Engine.Platform.OpenedUrls);
    }

    /// <summary>
    /// Without --ads the parsed value stays None and Register adds no recorder, so the lookup finds
    /// nothing and the network compares as null.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--ads", "fill" }, AdTestNetwork.Fill)]
    [InlineData(new[] { "--ads", "nofill" }, AdTestNetwork.NoFill)]
    public void TheAdsLaunchOptionRegistersTheTestNetwork(string[] args, AdTestNetwork? network)
    {
        using var host = new HeadlessHost();
        // These arguments name no backend, so Register also opens the embedded one, in the host's
        // own data folder.
        Coaster.LaunchServices.Register(host.Engine.Services, Coaster.LaunchOptions.Parse(args).options!, host.DataDir);
        Assert.Equal(network, host.Engine.Services.Find<AdsMediationRecorder>()?.Network);
    }
}
