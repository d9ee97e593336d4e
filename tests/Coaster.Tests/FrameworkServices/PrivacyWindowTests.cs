using Coaster.Tests.Window;
using StbImageSharp;

namespace Coaster.Tests.FrameworkServices;

[WindowTests]
public class PrivacyWindowTests
{
    private static (int r, int g, int b) Pixel(ImageResult image, int x, int y)
    {
        int i = (y * image.Width + x) * (int)image.Comp;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    [Fact]
    public void TheConsentDialogAndAToastAreDrawnInTheWindow()
    {
        var (image, _) = GameProcess.Screenshot("--scene", "privacy-demo", "--frames", "30");
        Assert.Equal((1280, 720), (image.Width, image.Height));

        // The agree toggle in its highlight colour, in the middle of the quick panel.
        var agree = Pixel(image, 415, 372);
        Assert.True(agree.b > 200 && agree.r < 100, $"agree toggle {agree}");
        // The toast's OK mark near the bottom.
        var ok = Pixel(image, 330, 618);
        Assert.True(ok.g > 160 && ok.r < 120 && ok.b < 140, $"toast mark {ok}");
        Assert.True(GameProcess.DistinctColours(image) > 8);
    }
}
