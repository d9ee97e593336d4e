/*
 * Follows the in-bar video offer along its timeline: when it appears, how long it stays, and what
 * holds its countdown. World boots the ads test network, waits for a ready video, loads a scene
 * with a bar and sets the static `UICurrencyManager.wait` to 30 seconds. Tests then step the host
 * and compare `wait` with whether the offer is visible.
 */
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Framework;
using Coaster.Game.Platform;
using Coaster.Game.Widgets;
using Coaster.Tests.Ads;

namespace Coaster.Tests.Widgets;

public class InBarOfferTimelineTests
{
    private const string BarScene = "bar-scene";

    /// <summary>The game on the ads test network with a video ready, in a scene whose bar runs the in-bar offer.</summary>
    private static AdsWorld World()
    {
        // The scene is registered before boot and its builder runs on every load, so loading it
        // again gives a new bar.
        var world = new AdsWorld(AdTestNetwork.Fill, beforeBoot: _ => SceneManager.Register(new Coaster.Tests.VrInput.BuiltScene(BarScene, () =>
        {
            var canvas = UIFactory.Canvas("Canvas");
            UIFactory.EventSystem();
            var panels = canvas.gameObject.AddComponent<PanelStack>();
            panels.root = UIFactory.Stretched("Screen", canvas.transform).gameObject;
            UICurrencyManager.Create(canvas.transform, panels, allowInBarPromo: true);
        })));
        world.RunUntil(() => QvApi.Ads.HasRewardedVideo(), what: "a rewarded video");
        SceneManager.LoadScene(BarScene);
        world.Host.Step(2);
        // Set after the scene has loaded, so both tests count from the same value whatever an
        // earlier bar left in the static field.
        UICurrencyManager.wait = 30;
        return world;
    }

    /// <summary>
    /// Looked up on each use, because a scene load replaces the bar and a kept reference would
    /// point at the old one.
    /// </summary>
    private static UICurrencyManager Bar => EngineObject.FindObjectOfType<UICurrencyManager>()!;
    private static bool OfferShown => Bar.rootInBarOffer!.activeSelf;

    [Fact]
    public void TheOfferComesAfterThirtySecondsStaysThirtyAndComesAgainAfterSixty()
    {
        using var world = World();
        world.Host.StepSeconds(29.5);
        Assert.False(OfferShown);
        world.Host.StepSeconds(1);
        Assert.True(OfferShown);
        Assert.Equal(UICurrencyManager.TIME_WAIT_OFFER, UICurrencyManager.wait);

        // Checks fall on both sides of each change. The offer appears near 30 s and is still there
        // at 59.5; it is gone at 61, still away at 119, and back at 121.5, after the 60 second
        // wait.
        world.Host.StepSeconds(29);
        Assert.True(OfferShown);
        Assert.Equal(UICurrencyManager.TIME_WAIT_OFFER, UICurrencyManager.wait);   // no count-down while it shows
        world.Host.StepSeconds(1.5);
        Assert.False(OfferShown);
        world.Host.StepSeconds(58);
        Assert.False(OfferShown);
        world.Host.StepSeconds(2.5);
        Assert.True(OfferShown);

        Bar.ClickSkipOffer();
        world.Host.StepSeconds(60);
        Assert.False(OfferShown);
        // Skipping sets 6000 seconds, and 60 of them have passed: about 5940, with 5 either way.
        Assert.InRange(UICurrencyManager.wait, 5935, 5945);
    }

    [Fact]
    public void TheCountDownStandsStillUnderTheShopAndAtTimeScaleZeroAndCarriesAcrossScenes()
    {
        using var world = World();
        world.Host.StepSeconds(10);
        float left = UICurrencyManager.wait;
        Assert.InRange(left, 19.5f, 20.5f);

        Bar.ClickAddCash();
        world.Host.StepSeconds(30);
        // Exact equality: 30 seconds under the open shop would otherwise have used up the
        // remaining 20.
        Assert.Equal(left, UICurrencyManager.wait);
        Bar.ClickCloseCurrencyShop();

        Time.timeScale = 0;
        world.Host.StepSeconds(30);
        Assert.Equal(left, UICurrencyManager.wait);
        Time.timeScale = 1;

        // A new scene's bar goes on from where the last one was.
        SceneManager.LoadScene(BarScene);
        world.Host.Step(2);
        // The two steps after loading may take a little off, but the value must not start over.
        Assert.InRange(UICurrencyManager.wait, left - 0.2f, left);
        world.Host.StepSeconds(left + 0.5f);
        Assert.True(OfferShown);
    }
}
