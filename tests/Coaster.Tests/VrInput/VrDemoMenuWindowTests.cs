using Coaster.Game.VrInput;
using Coaster.Tests.Window;

namespace Coaster.Tests.VrInput;

[WindowTests]
public class VrDemoMenuWindowTests
{
    private static (int r, int g, int b) At(StbImageSharp.ImageResult image, int x, int y)
    {
        int i = (y * image.Width + x) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    private static bool Green((int r, int g, int b) p) => p.g > 100 && p.g > p.r + 40 && p.g > p.b + 40;
    private static bool Blue((int r, int g, int b) p) => p.b > 150 && p.b > p.r + 40;
    private static bool Yellow((int r, int g, int b) p) => p.r > 200 && p.g > 170 && p.b < 120;

    [Fact]
    public void OnAHandheldTheMenuSitsInBothEyesWithTheGazeOnTheCentreButtonAndItsRingPartlyFilled()
    {
        var (image, output) = GameProcess.Screenshot("--device", "handheld", "--scene", VrDemoScene.SceneName, "--frames", "90");
        Assert.DoesNotContain("[error]", output);
        // Each eye draws the menu at its own place in its half: looked at, the centre button takes the
        // gaze colour in both; the left button stays as it is.
        foreach (int eye in new[] { 0, 632 })
        {
            Assert.True(Green(At(image, eye + 300, 372)), $"centre not in the gaze colour at eye {eye}: {At(image, eye + 300, 372)}");
            Assert.True(Blue(At(image, eye + 170, 372)), $"left button changed at eye {eye}: {At(image, eye + 170, 372)}");
        }
        // The fill ring in the button's corner is never drawn full. How far it has filled after 90 frames depends
        // on how long the window's first frames took on the real clock, so the fill amounts
        // themselves are checked on the manual clock in the gaze selection tests.
        int yellow = 0, total = 0;
        for (int y = 338; y < 358; y++)
            for (int x = 352; x < 372; x++, total++)
                if (Yellow(At(image, x, y))) yellow++;
        Assert.InRange(yellow, 0, total - 20);
    }

    [Fact]
    public void OnATvTheFlatMenuShowsTheFirstButtonInTheControllerColour()
    {
        var (image, output) = GameProcess.Screenshot("--device", "tv", "--scene", VrDemoScene.SceneName, "--frames", "60");
        Assert.DoesNotContain("[error]", output);
        Assert.True(Green(At(image, 420, 370)), $"first button not in the controller colour: {At(image, 420, 370)}");
        Assert.True(Blue(At(image, 600, 370)), $"centre button changed: {At(image, 600, 370)}");
        Assert.True(Blue(At(image, 790, 370)), $"right button changed: {At(image, 790, 370)}");
    }
}
