/*
 * Checks the upgrade notice, a scene that shows a message and then moves on to a menu. The first
 * class drives it in a headless host and steps the clock around the five-second limit; the second
 * runs the game itself and inspects a screenshot. The menu scenes exist only if a test registers
 * them, which is how the missing-menu case is set up.
 */
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game;
using Coaster.Game.Builder;
using Coaster.Tests.Ads;
using Coaster.Tests.Hosting;
using Coaster.Tests.VrInput;
using Coaster.Tests.Window;

namespace Coaster.Tests.Builder.Upgrade;

public class UpgradeSceneTests
{
    [Theory]
    [InlineData(false, "menu")]
    [InlineData(true, "channels-vr")]
    public void TheNoticeLeavesForTheMenusAfterFiveRealSecondsEvenWhenTheGameIsPaused(bool vr, string menus)
    {
        using var world = new AdsWorld();
        SceneManager.Register(new UpgradeScene());
        // Both menus are registered in each case, so the scene that loads shows which one was
        // chosen and not merely which one was there.
        SceneManager.Register(new BuiltScene(UpgradeSceneManager.MenuScene, () => SceneStage.Create()));
        SceneManager.Register(new BuiltScene(UpgradeSceneManager.VRMenuScene, () => SceneStage.Create()));
        if (vr) world.VROn();
        // Scaled time now stands still, so a countdown based on it would never end.
        Time.timeScale = 0f;

        SceneManager.LoadScene(SceneNames.WuxUpgrade);
        world.Host.Step();
        Assert.Equal(SceneNames.WuxUpgrade, world.Scene);
        double shown = world.Now;
        Assert.Equal(UpgradeScene.Notice, GameObject.Find("Message")!.GetComponent<Text>()!.text);

        // 4.9 and 5.1 seconds bracket the limit: still showing before it, gone after it.
        world.StepTo(shown + 4.9);
        Assert.Equal(SceneNames.WuxUpgrade, world.Scene);
        world.StepTo(shown + 5.1);
        Assert.Equal(menus, world.Scene);
        Assert.Empty(world.Host.Errors);
    }

    [Fact]
    public void WithoutTheMenusInTheBuildTheNoticeStaysAndSaysWhy()
    {
        using var host = OfflineHost.Create();
        SceneManager.Register(new UpgradeScene());
        SceneManager.LoadScene(SceneNames.WuxUpgrade);
        // Six seconds take the scene past its attempt to leave; the single warning also shows it
        // is not repeated every frame.
        host.StepSeconds(6);
        Assert.Equal(SceneNames.WuxUpgrade, SceneManager.GetActiveScene().name);
        Assert.Empty(host.Errors);
        Assert.Single(host.Log, l => l.Type == LogType.Warning && l.Message.Contains("\"menu\"", StringComparison.Ordinal));
    }

}

[WindowTests]
public class UpgradeSceneWindowTests
{
    [Fact]
    public void TheNoticeDrawsInTheWindow()
    {
        var (image, output) = GameProcess.Screenshot("--scene", SceneNames.WuxUpgrade, "--frames", "30");
        Assert.DoesNotContain("[error]", output);
        (int r, int g, int b) Pixel(int x, int y)
        {
            // Pixels are stored row by row with four bytes each, and the fourth is not read.
            int i = (y * image.Width + x) * 4;
            return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
        }
        // The card stands out from the background, and its accent line is drawn in the warm colour.
        Assert.NotEqual(Pixel(40, 40), Pixel(image.Width / 2, image.Height / 2 + 80));
        // Counting over the whole image avoids tying the test to the line's position.
        int warm = 0;
        for (int i = 0; i < image.Data.Length; i += 4)
            if (image.Data[i] > 220 && image.Data[i + 1] is > 130 and < 190 && image.Data[i + 2] < 90) warm++;
        Assert.True(warm > 100, $"{warm} warm pixels\n{output}");
    }
}
