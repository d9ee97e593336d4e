using Coaster.Game;
using Coaster.Tests.Window;

namespace Coaster.Tests.Shell;

[WindowTests]
public class VrMenuWindowTests
{
    // Pixels of the ready-made rides' blue buttons in one eye's half.
    private static int BlueButtonPixels(StbImageSharp.ImageResult image, int x0, int x1)
    {
        int n = 0;
        for (int y = 0; y < image.Height; y += 2)
            for (int x = x0; x < x1; x += 2)
            {
                int i = (y * image.Width + x) * 4;
                if (image.Data[i + 2] > 200 && image.Data[i] < 90 && image.Data[i + 1] > 90 && image.Data[i + 1] < 170) n++;
            }
        return n;
    }

    // On a handheld a shared ride plays in VR; the head turned up a little (a right-button drag turns it) rests the
    // gaze on "Leave ride", which picks it, and the VR menu follows, its rows filled, in both eyes.
    [Fact]
    public void OnAHandheldLeavingARideByGazeReachesTheVrMenuInBothEyes()
    {
        Assert.True(GameProcess.CanOpenWindow, "no display and no Xvfb: install xvfb");
        GameProcess.InTempDir("coaster-vr-menu-", shot =>
        {
            File.WriteAllText(shot("road.txt"), $"""
                waitscene {SceneNames.Wux}
                wait 2s
                screenshot {shot("riding.png")}
                move 640,360
                press Mouse1
                wait 2
                move 640,344
                wait 2
                release Mouse1
                waitscene {SceneNames.ChannelsVr}
                wait 3s
                screenshot {shot("menu.png")}
                """);
            var (code, output) = GameProcess.Run("--device", "handheld", "--open-ride", "house-ride-1", "--input", shot("road.txt"), "--data-dir", shot("data"));
            Assert.True(code == 0, output);
            Assert.DoesNotContain("[error]", output);
            var menu = GameProcess.LoadPng(shot("menu.png"));
            Assert.True(BlueButtonPixels(menu, 0, 640) > 500, "the left eye shows no menu");
            Assert.True(BlueButtonPixels(menu, 640, 1280) > 500, "the right eye shows no menu");
        });
    }
}
