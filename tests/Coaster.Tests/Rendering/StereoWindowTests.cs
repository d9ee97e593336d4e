using Coaster.Engine.Demo;
using Coaster.Tests.Window;

namespace Coaster.Tests.Rendering;

[WindowTests]
public class StereoWindowTests
{
    [Fact]
    public void StereoDemoShowsBothEyesWithDarkDistortedCorners()
    {
        var (image, output) = GameProcess.Screenshot("--scene", StereoDemoScene.SceneName, "--frames", "60");
        Assert.DoesNotContain("[error]", output);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        Assert.True(GameProcess.DistinctColours(image) > 16, "the screenshot is (nearly) one flat colour");

        (int r, int g, int b) At(int x, int y) { int i = (y * image.Width + x) * 4; return (image.Data[i], image.Data[i + 1], image.Data[i + 2]); }
        // Each half shows its eye's scene: the sky above the horizon, the green ground below it.
        foreach (int cx in new[] { 320, 960 })
        {
            var sky = At(cx, 120);
            var ground = At(cx, 600);
            Assert.True(sky.b > 150 && sky.b > sky.r, $"no sky in the half at x={cx}: {sky}");
            Assert.True(ground.g > 100 && ground.g > ground.r && ground.g > ground.b, $"no ground in the half at x={cx}: {ground}");
        }
        // Past the distorted picture's edge: the window's corners and the seam between the eyes are black.
        foreach (var (x, y) in new[] { (4, 4), (1275, 4), (4, 715), (1275, 715), (636, 8), (643, 711) })
        {
            var p = At(x, y);
            Assert.True(p.r < 20 && p.g < 20 && p.b < 20, $"({x}, {y}) is not dark: {p}");
        }
    }
}
