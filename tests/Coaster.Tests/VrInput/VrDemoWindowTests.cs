/*
 * Runs the game in its own process, takes a screenshot after a set number of frames and judges the
 * demo scene by the colour of chosen pixels. The handheld must show two eyes with black around
 * them, the desktop one picture that fills the window.
 */
using Coaster.Game.VrInput;
using Coaster.Tests.Window;

namespace Coaster.Tests.VrInput;

[WindowTests]
public class VrDemoWindowTests
{
    private static (int r, int g, int b) At(StbImageSharp.ImageResult image, int x, int y)
    {
        // Pixels are stored row by row from the top, four bytes each, so (3, 716) in a 1280 wide
        // image starts at (716 * 1280 + 3) * 4 = 3665932.
        int i = (y * image.Width + x) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    private static bool Dark((int r, int g, int b) p) => p.r < 20 && p.g < 20 && p.b < 20;

    [Fact]
    public void OnAHandheldTheStereoViewerShowsTwoEyesWithDarkCornersAndSeam()
    {
        var (image, output) = GameProcess.Screenshot("--device", "handheld", "--scene", VrDemoScene.SceneName, "--frames", "120");
        Assert.DoesNotContain("[error]", output);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        // Each eye: the sky above, the ground below, right side up.
        foreach (int cx in new[] { 320, 960 })
        {
            // 320 and 960 are the middles of the two 640 pixel halves.
            var sky = At(image, cx, 150);
            var ground = At(image, cx, 600);
            Assert.True(sky.b > 150 && sky.b > sky.r, $"no sky in the eye at x={cx}: {sky}");
            Assert.True(ground.g > 100 && ground.g > ground.r && ground.g > ground.b, $"no ground in the eye at x={cx}: {ground}");
        }
        // The lens pass leaves the corners and the seam between the eyes black.
        foreach (var (x, y) in new[] { (3, 3), (1276, 3), (3, 716), (1276, 716), (640, 10), (640, 710) })
            Assert.True(Dark(At(image, x, y)), $"({x}, {y}) is not dark: {At(image, x, y)}");
    }

    [Fact]
    public void OnTheDesktopItIsOneFlatViewWithoutASeam()
    {
        var (image, output) = GameProcess.Screenshot("--device", "desktop", "--scene", VrDemoScene.SceneName, "--frames", "60");
        Assert.DoesNotContain("[error]", output);
        // These points are black in the stereo view, so a bright pixel here shows that no lens
        // pass ran.
        foreach (var (x, y) in new[] { (3, 3), (1276, 3), (640, 10), (640, 710), (3, 716) })
            Assert.False(Dark(At(image, x, y)), $"({x}, {y}) is dark: {At(image, x, y)}");
        var sky = At(image, 640, 100);
        Assert.True(sky.b > 150 && sky.b > sky.r, $"no sky: {sky}");
    }
}
