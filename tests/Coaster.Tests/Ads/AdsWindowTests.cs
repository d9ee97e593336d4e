using Coaster.Tests.Window;
using StbImageSharp;

namespace Coaster.Tests.Ads;

[WindowTests]
public class AdsWindowTests
{
    // The demo's tour: the interstitial, closed once it can be, then the rewarded video, whose countdown is up at the last frame.
    [Fact]
    public void WithAFillingNetworkTheDemoEndsOnTheRewardedVideosCountdown()
    {
        // The ads run on the real clock: wait for the video's progress track rather than count frames,
        // so a slow machine cannot run past the reward.
        var dir = Directory.CreateTempSubdirectory("coaster-ads-");
        string shot = Path.Combine(dir.FullName, "video.png");
        string script = Path.Combine(dir.FullName, "play.txt");
        File.WriteAllText(script, $"waitfor Track\nwait 60\nscreenshot \"{shot}\"\n");
        var (code, output) = GameProcess.Run("--ads", "fill", "--scene", "ads-demo", "--input", script, "--data-dir", Path.Combine(dir.FullName, "data"), "--verbose");
        Assert.True(code == 0, output);
        var image = GameProcess.LoadPng(shot);
        dir.Delete(true);
        Assert.Contains("[ads-demo] interstitial closed", output);
        Assert.Contains("[ads-demo] rewarded video opened", output);
        Assert.DoesNotContain("[ads-demo] OnReward", output);
        // The card's panel in the middle and the start of the orange progress bar.
        Assert.True(Near(Pixel(image, 640, 720 - 420), (0x20, 0x24, 0x38), 24), "no ad card in the middle: " + Pixel(image, 640, 300));
        Assert.True(Near(Pixel(image, 350, 720 - 362), (242, 179, 51), 40), "no progress bar: " + Pixel(image, 350, 358));
    }

    [Fact]
    public void WithoutFillTheLogSaysNoFillAndNoAdShows()
    {
        var (image, output) = GameProcess.Screenshot("--ads", "nofill", "--scene", "ads-demo", "--frames", "180", "--verbose");
        Assert.Contains("[ads-demo] interstitial load failed: no fill", output);
        Assert.DoesNotContain("opened", output);
        // The log panel shows through where an ad card would be.
        Assert.False(Near(Pixel(image, 640, 720 - 420), (0x20, 0x24, 0x38), 6));
    }

    private static bool Near((int r, int g, int b) p, (int r, int g, int b) c, int tolerance) =>
        Math.Abs(p.r - c.r) < tolerance && Math.Abs(p.g - c.g) < tolerance && Math.Abs(p.b - c.b) < tolerance;

    private static (int r, int g, int b) Pixel(ImageResult image, int x, int yUp)
    {
        int i = ((image.Height - 1 - yUp) * image.Width + x) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }
}
