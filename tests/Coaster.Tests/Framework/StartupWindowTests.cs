using Coaster.Engine;
using Coaster.Game.Composition;
using Coaster.Game.Framework;
using Coaster.Tests.Window;
using StbImageSharp;

namespace Coaster.Tests.Framework;

public class StartupWindowTests
{
    // The road a new player takes: the window opens, start-up fetches the online file and the start message waits for OK.
    // The dialog is laid out for 1280x720 and scaled to the window.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void TheWindowShowsTheStartMessageFromTheOnlineFile(int width, int height)
    {
        Assert.True(GameProcess.CanOpenWindow, "no display and no Xvfb: install xvfb");
        using var server = new SettingsServer("""
            <settings><properties>
              <prop name="qv_msg_text" value="Welcome to Coaster! New terms apply from today."/>
              <prop name="qv_msg_fontsize" value="28"/>
              <prop name="qv_msg_moreurl" value="https://example.com/terms"/>
            </properties></settings>
            """);
        var dir = Directory.CreateTempSubdirectory("coaster-start-window-");
        string shot = Path.Combine(dir.FullName, "start-message.png");
        string data = Path.Combine(dir.FullName, "data");
        var (code, output) = GameProcess.Run("--size", $"{width}x{height}", "--frames", "180", "--screenshot", shot, "--data-dir", data, "--settings-url", server.BaseUrl + "settings.xml", "--verbose");
        Assert.True(code == 0, output);
        Assert.Single(server.Requests);
        var image = GameProcess.LoadPng(shot);
        Assert.Equal((width, height), (image.Width, image.Height));
        float scale = width / 1280f;
        Assert.True(GameProcess.DistinctColours(image) > 16, "no widgets drawn over the background");

        // The two buttons in their own colours (the confirm button tinted a little: it has the focus).
        AssertColourIn(image, Scaled(StartupScene.ButtonOKRect, scale), StartupScene.ButtonOKColor, "the OK button");
        AssertColourIn(image, Scaled(StartupScene.ButtonMoreRect, scale), StartupScene.ButtonMoreColor, "the link button");
        // The panel's dark fill between the text and the buttons, lighter than the camera's background.
        var panel = Pixel(image, (int)(840 * scale), (int)(340 * scale));
        Assert.True(Near(panel, StartupScene.PanelColor, 5), $"the message panel is not drawn ({panel})");

        Assert.Contains("\"qv.boot\"", File.ReadAllText(Path.Combine(data, "analytics.jsonl")));
        Assert.Contains("[quorvex] init done", output);
        dir.Delete(true);
    }

    // Samples a band along the bottom of a button, below its label; canvas rectangle with y up.
    private static void AssertColourIn(ImageResult image, Rect r, Color colour, string what)
    {
        int matching = 0, total = 0;
        for (float y = r.y + r.height * 0.08f; y < r.y + r.height * 0.22f; y += 2)
            for (float x = r.x + r.width * 0.1f; x < r.x + r.width * 0.9f; x += 3)
            {
                total++;
                if (Near(Pixel(image, (int)x, (int)y), colour, 28)) matching++;
            }
        Assert.True(matching > total * 0.8, $"only {matching} of {total} pixels show {what}'s colour");
    }

    private static Rect Scaled(Rect r, float s) => new(r.x * s, r.y * s, r.width * s, r.height * s);

    private static bool Near((int r, int g, int b) p, Color c, int tolerance) =>
        Math.Abs(p.r - c.r * 255) < tolerance && Math.Abs(p.g - c.g * 255) < tolerance && Math.Abs(p.b - c.b * 255) < tolerance;

    private static (int r, int g, int b) Pixel(ImageResult image, int x, int yUp)
    {
        int i = ((image.Height - 1 - yUp) * image.Width + x) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }
}
