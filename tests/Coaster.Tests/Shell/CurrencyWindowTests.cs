/*
 * Opens the currency demo scene in a window, clicks the bar's plus to open the shop and closes it
 * again, taking a screenshot at each stage. The three shots are then compared: the middle must
 * change when the shop opens and return when it closes, and a point outside that area must turn
 * darker meanwhile.
 */
using Coaster.Game.Shell;
using Coaster.Tests.Window;
using StbImageSharp;

namespace Coaster.Tests.Shell;

[WindowTests]
public class CurrencyWindowTests
{
    [Fact]
    public void TheBarsPlusOpensTheShopOverADimmedScreen()
    {
        Assert.True(GameProcess.CanOpenWindow, "no display and no Xvfb: install xvfb");
        var dir = Directory.CreateTempSubdirectory("coaster-shop-");
        try
        {
            string Shot(string name) => Path.Combine(dir.FullName, name);
            string script = Shot("shop.txt");
            File.WriteAllText(script, $"""
                wait 30
                screenshot "{Shot("bar.png")}"
                click AddCash
                wait 3
                screenshot "{Shot("shop.png")}"
                click CloseShop
                wait 3
                screenshot "{Shot("closed.png")}"
                """);
            // A fresh data folder keeps earlier runs from affecting the wallet or the shop.
            var (code, output) = GameProcess.Run("--scene", CurrencyDemoScene.SceneName, "--input", script, "--data-dir", Shot("data"));
            Assert.True(code == 0, output);
            var bar = GameProcess.LoadPng(Shot("bar.png"));
            var shop = GameProcess.LoadPng(Shot("shop.png"));
            var closed = GameProcess.LoadPng(Shot("closed.png"));

            // The shop's panel in the middle, and the wallet panel behind it dimmed.
            Assert.True(GameProcess.Differing(bar, shop, 400, 170, 880, 540) > 20_000, "no shop panel in the middle");
            // The point (214, 164) lies outside the compared rectangle, so it shows the screen
            // behind the shop; it must fall below 60% of its former brightness.
            Assert.True(Brightness(shop, 214, 164) < Brightness(bar, 214, 164) * 0.6, "the screen behind the shop is not dimmed");
            // The rectangle holds 480 x 370 = 177,600 pixels; fewer than 200 may differ from the
            // first shot, which leaves room for small changes.
            Assert.True(GameProcess.Differing(bar, closed, 400, 170, 880, 540) < 200, "the shop did not close");
        }
        finally
        {
            dir.Delete(true);
        }
    }

    /// <summary>
    /// Returns the sum of red, green and blue, 0 to 765, at one pixel; the offset assumes four
    /// bytes per pixel.
    /// </summary>
    private static int Brightness(ImageResult image, int x, int y)
    {
        int i = (y * image.Width + x) * 4;
        return image.Data[i] + image.Data[i + 1] + image.Data[i + 2];
    }
}
