using Coaster.Engine.Demo;
using Coaster.Tests.Window;

namespace Coaster.Tests.UI;

[WindowTests]
public class UiWindowTests
{
    [Fact]
    public void DemoSceneDrawsItsWidgets()
    {
        var (image, _) = GameProcess.Screenshot("--scene", UiDemoScene.SceneName, "--frames", "60");
        Assert.Equal((1280, 720), (image.Width, image.Height));
        Assert.True(GameProcess.DistinctColours(image) > 16, "the screenshot is (nearly) one flat colour");

        // The "Play" button: 145x44 at (44, 124) from the top-left of a 1280x720 window, in its own blue.
        var play = UiDemoBuilder.PlayColor;
        int matching = 0, total = 0;
        for (int y = 128; y < 164; y += 3)
            for (int x = 48; x < 70; x += 3)
            {
                int i = (y * image.Width + x) * 4;
                total++;
                if (Math.Abs(image.Data[i] - play.r * 255) < 24 && Math.Abs(image.Data[i + 1] - play.g * 255) < 24 && Math.Abs(image.Data[i + 2] - play.b * 255) < 24) matching++;
            }
        Assert.True(matching > total * 0.8, $"only {matching} of {total} pixels show the Play button's colour");
        // The side panel's dark fill lies where the panel is, not the sky's colour.
        int p = (540 * image.Width + 200) * 4;
        Assert.True(image.Data[p] < 60 && image.Data[p + 2] < 70, "the side panel is not drawn");
    }
}
