/*
 * Checks the transition scene that can show an ad on the way from one scene to the next.
 * LoadExperienceAd names the target, and stepping the host moves the world into
 * SceneNames.ExperienceAd and from there to the target. The tests follow the flat path with an
 * interstitial and the ways around or out of it: VR, no ready ad, an ad whose end is lost, and a
 * running cooldown. The last test counts the preparations that fetch an ad ahead of time.
 */
using Coaster.Engine;
using Coaster.Game;
using Coaster.Game.Ads;
using Coaster.Game.Framework;
using Coaster.Game.Platform;

namespace Coaster.Tests.Ads;

public class ExperienceAdTests
{
    /// <summary>
    /// The flag goes in through the constructor's profile callback, because the constructor also
    /// boots the game.
    /// </summary>
    private static AdsWorld ExperienceWorld(AdTestNetwork network = AdTestNetwork.Fill) =>
        new(network, profile: p => p["enableExperienceAds"] = true);

    [Fact]
    public void FlatTheBackgroundGoesBeforeTheAdAndTheNextSceneComesInTheFirstFrameWithoutIt()
    {
        using var world = ExperienceWorld();
        world.Ads.LoadExperienceAd(AdsWorld.Next, true);
        world.Host.Step();
        Assert.Equal(SceneNames.ExperienceAd, world.Scene);
        var manager = EngineObject.FindObjectOfType<ExperienceAdSceneManager>()!;
        Assert.Equal(QvApi.Settings.BuildProfile.fadeColor, manager.fadeImage!.color);
        bool sphereGoneAtShow = false;
        // The condition also takes the sample: it looks for the sphere at the first moment the ad
        // is seen showing, so a sphere removed only later would be noticed.
        world.RunUntil(() =>
        {
            if (world.Sdk.Showing == null) return false;
            sphereGoneAtShow = GameObject.Find("Background Sphere") == null;
            return true;
        }, 2, "the interstitial");
        Assert.True(sphereGoneAtShow);
        Assert.Equal(new[] { "qv.show-experience", "qv.show-ad" }, world.Impressions);
        Assert.Equal("interstitial", world.Game.Analytics.Events.First(e => e.Name == "qv.show-experience").Data["provider"]);

        // Waits out the interstitial's three-second countdown before closing it.
        world.Host.StepSeconds(3.1);
        world.Screen!.Close();
        Assert.False(world.Ads.IsAdActive());
        world.Host.Step();
        // The manager saw the ad gone in this frame's routines and asked for the scene; it loads at the next frame start.
        world.Host.Step();
        Assert.Equal(AdsWorld.Next, world.Scene);
        Assert.Empty(world.Host.Errors);
    }

    [Fact]
    public void InVRTheTransitionGoesOnInItsFirstFrameWithoutAnImpression()
    {
        using var world = ExperienceWorld();
        world.VROn();
        world.Ads.LoadExperienceAd(AdsWorld.Next, false);
        world.Host.Step();
        Assert.Equal(SceneNames.ExperienceAd, world.Scene);
        // The transition scene is entered in VR too, but one more step leaves it, with no ad
        // started and nothing recorded.
        world.Host.Step();
        Assert.Equal(AdsWorld.Next, world.Scene);
        Assert.Empty(world.Impressions);
        Assert.Null(world.Sdk.Showing);
    }

    [Fact]
    public void WithoutAReadyAdTheTransitionGoesOnAtOnce()
    {
        using var world = ExperienceWorld(AdTestNetwork.NoFill);
        // Enters through the manager's static method instead of world.Ads. Three frames cover the
        // way into the transition scene and out again.
        ExperienceAdSceneManager.LoadAd(AdsWorld.Next, true);
        world.Host.Step(3);
        Assert.Equal(AdsWorld.Next, world.Scene);
        Assert.Empty(world.Impressions);
    }

    [Fact]
    public void AnAdThatNeverReportsItsEndStrandsNobodyPastThirtySeconds()
    {
        using var world = ExperienceWorld();
        world.Ads.LoadExperienceAd(AdsWorld.Next, true);
        world.RunUntil(() => world.Screen != null, 2, "the interstitial");
        // The ad's closed event is lost: its screen vanishes without a word.
        EngineObject.Destroy(world.Screen!.gameObject);
        // The limit lies between the two checks: at 29.5 s the player is still in the transition
        // scene, at 30.5 s the target is loaded and a warning tells why.
        world.Host.StepSeconds(29.5);
        Assert.Equal(SceneNames.ExperienceAd, world.Scene);
        world.Host.StepSeconds(1);
        Assert.Equal(AdsWorld.Next, world.Scene);
        Assert.Contains(world.Game.Warnings, w => w.Contains("never reported its end", StringComparison.Ordinal));
    }

    [Fact]
    public void ADelayedLoadOfTheNextSceneDuringTheCooldownSkipsTheTransition()
    {
        using var world = ExperienceWorld();
        world.Profile.adCooldownTime = 90;
        // Starts the 90 seconds now, so the request falls inside them. One step then reaches the
        // target, which leaves no frame for the transition scene.
        world.Ads.IssueAdCooldown();
        world.Ads.LoadExperienceAd("ads-other", true);
        world.Host.Step();
        Assert.Equal(AdsWorld.Other, world.Scene);
    }

    [Fact]
    public void PreparingForTheCurrentModeInFlatIsPreparingForNormalAndTwoVRPreparationsInAFrameRunOnce()
    {
        using var world = ExperienceWorld();
        // Uses up the cached interstitial so that a preparation has something to load. The six
        // seconds at the end also outlast the five-second guard between cache requests.
        world.Ads.ShowAd(false);
        world.Host.StepSeconds(3.2);
        world.Screen!.Close();
        world.Host.StepSeconds(6);
        int Loads() => world.Sdk.Calls.Count(c => c == "loadInterstitial");
        int before = Loads();
        ExperienceAdSceneManager.PrepareAd(PrepareExperienceAdMode.Current);
        Assert.Equal(1, Loads() - before);

        world.VROn();
        ExperienceAdSceneManager.PrepareAd(PrepareExperienceAdMode.VR);
        Assert.True(ExperienceAdSceneManager.PreparingVR);
        // PreparingVR holds until the next step, and in VR "Current" means VR, so this second
        // request is dropped and the count stays at 1. After the step the flag is clear and a new
        // request makes it 2.
        ExperienceAdSceneManager.PrepareAd(PrepareExperienceAdMode.Current);
        Assert.Equal(1, ExperienceAdSceneManager.VRPreparations);
        world.Host.Step();
        Assert.False(ExperienceAdSceneManager.PreparingVR);
        ExperienceAdSceneManager.PrepareAd(PrepareExperienceAdMode.VR);
        Assert.Equal(2, ExperienceAdSceneManager.VRPreparations);
        // Still the single load from the flat preparation: those for VR ask for no interstitial.
        Assert.Equal(1, Loads() - before);
    }
}
