using Coaster.Game;
using Coaster.Game.Shell.DevTools;
using Coaster.Tests.Window;
using StbImageSharp;

namespace Coaster.Tests.Shell.DevTools;

[WindowTests]
public class DevToolsWindowTests
{
    /// <summary>Pixels of light text in a window region (pixels from the top-left, as in the screenshot).</summary>
    private static int TextPixels(ImageResult image, int x0, int y0, int w, int h)
    {
        int n = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                int i = (y * image.Width + x) * (int)image.Comp;
                if (image.Data[i] + image.Data[i + 1] + image.Data[i + 2] > 3 * 170) n++;
            }
        return n;
    }

    // A fresh data folder, the scene by name, the buttons clicked as a developer would: each click also toggles the overlay.
    [Fact]
    public void TheDevToolsShowTheLogOfEachButtonAndEachClickTogglesTheOverlay()
    {
        GameProcess.InTempDir("coaster-dev-tools-", Shot =>
        {
            string script = Shot("tools.txt");
            File.WriteAllText(script, $"""
                waitscene {SceneNames.DevTools}
                waitfor {DevToolsScene.Overlay}
                screenshot {Shot("start.png")}
                click {DevToolsScene.InfoButton}
                click {DevToolsScene.WarningButton}
                waitfor {DevToolsScene.Overlay}
                click {DevToolsScene.ErrorButton}
                wait 2
                screenshot {Shot("three-lines.png")}
                click {DevToolsScene.BurstButton}
                waitfor {DevToolsScene.Overlay}
                wait 2
                screenshot {Shot("burst.png")}
                """);
            var (code, output) = GameProcess.Run("--scene", SceneNames.DevTools, "--input", script, "--data-dir", Shot("data"));
            Assert.True(code == 0, output);
            Assert.Contains("[warn] Warning: a warning reaches the log view too.", output);
            Assert.Contains("[error] Error: so does an error", output);
            var start = GameProcess.LoadPng(Shot("start.png"));
            var lines = GameProcess.LoadPng(Shot("three-lines.png"));
            var burst = GameProcess.LoadPng(Shot("burst.png"));
            // The overlay (top right) shows at the start and after the burst's click, and is gone after the error's.
            int Overlay(ImageResult i) => TextPixels(i, 750, 100, 300, 80);
            Assert.True(Overlay(start) > 200 && Overlay(lines) == 0, $"{Overlay(start)} then {Overlay(lines)}");
            Assert.True(Overlay(burst) > 200, $"{Overlay(burst)} after the burst");
            // The log fills from the bottom: three lines there after three clicks, the whole field after the burst.
            int Bottom(ImageResult i) => TextPixels(i, 50, 480, 400, 70);
            int Top(ImageResult i) => TextPixels(i, 50, 110, 300, 200);
            Assert.True(Bottom(start) == 0 && Bottom(lines) > 300, $"{Bottom(start)} then {Bottom(lines)}");
            Assert.True(Top(lines) == 0 && Top(burst) > 500, $"{Top(lines)} then {Top(burst)}");
        });
    }
}
