/*
 * Compares the UI's draw lists before, during and after a test ad shown over a plain menu canvas.
 * The interstitial and the rewarded video go through the same steps and differ only in the call
 * that shows them and the title expected.
 */
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Platform;

namespace Coaster.Tests.Ads;

/// <summary>The test ads cover the window opaque, so the window draws nothing of the scene beneath them.</summary>
public class AdTestScreenDrawTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheTestAdHidesTheSceneWhileItShowsAndOnlyThen(bool rewarded)
    {
        using var world = new AdsWorld(AdTestNetwork.Fill);
        var menu = UIFactory.Canvas("Menu");
        UIFactory.Label(menu.transform, "Play");
        world.Host.Step();
        UISystem.Current.BuildDrawLists();
        Assert.False(UISystem.Current.HidesScene);

        if (rewarded) world.Ads.ShowRewardedVideo();
        else world.Ads.ShowAd(true);
        world.Host.StepSeconds(1);
        Assert.NotNull(world.Screen);
        var lists = UISystem.Current.BuildDrawLists();
        Assert.True(UISystem.Current.HidesScene);
        // A single list means the menu's canvas is left out altogether, not merely painted over.
        var ad = Assert.Single(lists);
        Assert.Contains(ad.Items, i => i.IsText && i.Text == (rewarded ? "Test video" : "Test ad"));
        Assert.DoesNotContain(ad.Items, i => i.IsText && i.Text == "Play");

        world.Screen!.Close();
        world.Host.Step(2);
        Assert.Null(world.Screen);
        // The lists are built anew before HidesScene is read, as at each check above.
        lists = UISystem.Current.BuildDrawLists();
        Assert.False(UISystem.Current.HidesScene);
        Assert.Contains(lists, l => l.canvas == menu);
    }
}
