using Coaster.Game;
using Coaster.Game.Builder;
using Coaster.Tests.Window;
using StbImageSharp;

namespace Coaster.Tests.Builder.Screens;

/// <summary>The builder's screens in the real window, played by input scripts as a player's hand would.</summary>
[WindowTests]
public class BuilderScreensWindowTests
{
    /// <summary>Share of a region's pixels for which the test holds.</summary>
    private static double Share(ImageResult image, int x0, int y0, int x1, int y1, Func<int, int, int, bool> test)
    {
        int hits = 0, all = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * image.Width + x) * 4;
                all++;
                if (test(image.Data[i], image.Data[i + 1], image.Data[i + 2])) hits++;
            }
        return (double)hits / all;
    }

    // The main menu: its night-blue band above the tab bar and the orange name at its left.
    private static bool MenuShown(ImageResult image) =>
        Share(image, 0, 0, 1280, 12, (r, g, b) => r + g + b < 150) > 0.9
        && Share(image, 16, 24, 160, 60, (r, g, b) => r > 120 && r > g + 15 && g > b + 30) > 0.05;

    /// <summary>
    /// Of the steps in brightness between neighbouring grass pixels at the edge of a shadow in the lower
    /// part of the picture (the ground near the cart, away from anything standing on it), the share of
    /// hard ones: a third or more of the way from shade to sun in one pixel. A 2x crop of the picture
    /// shows the same steps. Shadows filtered over the map's texels step softly at any magnification.
    /// </summary>
    private static (double share, int steps) HardShadowSteps(ImageResult image)
    {
        int w = image.Width, h = image.Height;
        bool Grass(int x, int y)
        {
            int i = (y * w + x) * 4;
            return image.Data[i + 1] > image.Data[i] + 15 && image.Data[i + 1] > image.Data[i + 2] + 15;
        }
        bool Clear(int x, int y)
        {
            for (int dy = -2; dy <= 2; dy += 2)
                for (int dx = -2; dx <= 2; dx += 2)
                    if (x + dx < 0 || x + dx >= w || y + dy < 0 || y + dy >= h || !Grass(x + dx, y + dy)) return false;
            return true;
        }
        int G(int x, int y) => image.Data[(y * w + x) * 4 + 1];
        int hard = 0, steps = 0;
        for (int y = h * 6 / 10; y + 1 < h; y++)
            for (int x = 0; x + 1 < w; x++)
            {
                if (!Clear(x, y)) continue;
                foreach (var (x2, y2) in new[] { (x + 1, y), (x, y + 1) })
                {
                    if (!Clear(x2, y2)) continue;
                    int a = G(x, y), b = G(x2, y2);
                    // Sunlit grass on both sides, or the grass's own grain: no shadow's edge.
                    if (Math.Min(a, b) >= 130 || Math.Abs(a - b) < 8) continue;
                    steps++;
                    if (Math.Abs(a - b) >= 30) hard++;
                }
            }
        return ((double)hard / Math.Max(1, steps), steps);
    }

    // A first visit that leaves the tutorial at once, as a returning player's builder is.
    private static readonly string[] _skipTutorial = ["wait 6s", "key Escape", "wait 5", "click ButtonSkipTutor", "wait 5"];

    private static void InTempDir(string prefix, Action<Func<string, string>> test) => GameProcess.InTempDir(prefix, test);

    [Fact]
    public void ANewPlayerFollowsTheTutorialFromTheIntroToPublishingTheirFirstRide()
    {
        Assert.True(GameProcess.CanOpenWindow, "no display and no Xvfb: install xvfb");
        var dir = Directory.CreateTempSubdirectory("coaster-tutorial-");
        try
        {
            string Shot(string name) => Path.Combine(dir.FullName, name);
            var lines = new List<string> { "wait 20", $"screenshot \"{Shot("intro.png")}\"", "wait 6s" };
            // The circuit as the tutorial lays it, each press the one its step names.
            var steps = TutorialContent.Steps.Select(s => s.Button).ToList();
            int closing = steps.IndexOf("ButtonResume");
            for (int i = 0; i < closing; i++)
            {
                lines.Add("click " + steps[i]);
                lines.Add("wait 10");
                if (i == 1) lines.AddRange(["wait 1.5s", $"screenshot \"{Shot("step.png")}\""]);
            }
            lines.AddRange([
                "wait 1.5s", $"screenshot \"{Shot("closed.png")}\"",
                "click ButtonResume", "wait 10",
                "click ButtonPreviewRide", "wait 4s", $"screenshot \"{Shot("preview.png")}\"",
                "click ButtonStopRide", "wait 10",
                "click ButtonExit", "wait 10",
                "click SaveView", "wait 3s", $"screenshot \"{Shot("after.png")}\"",
            ]);
            File.WriteAllLines(Shot("tutorial.txt"), lines);
            var (code, output) = GameProcess.Run("--scene", SceneNames.Wux, "--input", Shot("tutorial.txt"), "--data-dir", Shot("data"));
            Assert.True(code == 0, output);
            Assert.DoesNotContain("[error]", output);

            static bool Dark(int r, int g, int b) => r + g + b < 150;
            // The highlight breathes: orange to brown over the bar.
            static bool Warm(int r, int g, int b) => r > 120 && r > g + 15 && g > b + 30;
            static bool Sky(int r, int g, int b) => b > 200 && b > r + 20 && g > r;
            static bool Green(int r, int g, int b) => g > r + 60 && g > b + 30;

            // The intro card darkens the whole view; a step lights the button it names; the preview rides under the sky.
            Assert.True(Share(GameProcess.LoadPng(Shot("intro.png")), 330, 220, 950, 500, Dark) > 0.6, "no intro card");
            Assert.True(Share(GameProcess.LoadPng(Shot("step.png")), 925, 636, 1095, 702, Warm) > 0.04, "no highlight round the build button");
            // The land reaches the horizon, so the sky is looked for above it, either side of the hint.
            var preview = GameProcess.LoadPng(Shot("preview.png"));
            Assert.True(Share(preview, 0, 90, 320, 170, Sky) > 0.5 && Share(preview, 960, 90, 1280, 170, Sky) > 0.5, "the preview does not ride in the open");
            // The closed circuit opens the menu with its green publish button.
            Assert.True(Share(GameProcess.LoadPng(Shot("closed.png")), 440, 330, 840, 360, Green) > 0.5, "no ride menu after closing");
            // Published: the builder left for the menu.
            Assert.True(MenuShown(GameProcess.LoadPng(Shot("after.png"))), "the builder did not leave for the menu after publishing");
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void AReturningPlayerShapesACustomPieceDressesTheRideInTheForestAndPublishesItUnderANewName()
    {
        Assert.True(GameProcess.CanOpenWindow, "no display and no Xvfb: install xvfb");
        var dir = Directory.CreateTempSubdirectory("coaster-own-ride-");
        try
        {
            string Shot(string name) => Path.Combine(dir.FullName, name);
            // A first visit that leaves the tutorial, in the same data folder.
            File.WriteAllLines(Shot("skip.txt"), ["wait 6s", "key Escape", "wait 5", "click ButtonSkipTutor", "wait 5"]);
            var (skipCode, skipOutput) = GameProcess.Run("--scene", SceneNames.Wux, "--input", Shot("skip.txt"), "--data-dir", Shot("data"));
            Assert.True(skipCode == 0, skipOutput);

            var lines = new List<string> { "wait 6s" };
            void Click(string name, int frames = 8) => lines.AddRange(["click " + name, "wait " + frames]);
            Click("tab_turns"); Click("button_curve_right"); Click("ButtonBuild"); Click("button_curve_right"); Click("ButtonBuild");
            // A custom piece dragged down to about 10 m stands in for a straight.
            Click("tab_custom"); Click("button_custom", 10);
            lines.AddRange(["drag 1117,287 1028,287 20", "wait 10", $"screenshot \"{Shot("custom.png")}\""]);
            Click("ButtonBuild");
            Click("tab_basic"); Click("button_straight"); Click("ButtonBuild");
            Click("tab_turns"); Click("button_curve_right"); Click("ButtonBuild"); Click("button_curve_right"); Click("ButtonBuild", 20);
            lines.Add($"screenshot \"{Shot("closed.png")}\"");
            Click("ButtonResume"); Click("ButtonScenery", 10); Click("forest");
            lines.AddRange(["wait 6s", $"screenshot \"{Shot("forest.png")}\""]);
            Click("ButtonAddProp", 30); Click("prop_pine");
            lines.AddRange(["waitfor ButtonConfirmProp", "wait 1s", $"screenshot \"{Shot("inspect.png")}\""]);
            Click("ButtonConfirmProp"); Click("ButtonDoneScenery"); Click("ButtonPreviewRide");
            lines.AddRange(["wait 4s", $"screenshot \"{Shot("preview.png")}\""]);
            Click("ButtonStopRide"); Click("ButtonExit"); Click("SaveView"); Click("inputName", 4);
            lines.AddRange(["press LeftControl", "key A", "release LeftControl", "type Loop Hollow", "wait 4", $"screenshot \"{Shot("rename.png")}\"",
                "key Return", "wait 3s", $"screenshot \"{Shot("after.png")}\""]);
            File.WriteAllLines(Shot("ride.txt"), lines);
            var (code, output) = GameProcess.Run("--scene", SceneNames.Wux, "--input", Shot("ride.txt"), "--data-dir", Shot("data"));
            Assert.True(code == 0, output);
            Assert.DoesNotContain("[error]", output);

            static bool Green(int r, int g, int b) => g > r + 60 && g > b + 30;
            static bool Trees(int r, int g, int b) => g > r + 30 && g > b + 20 && g < 140;
            static bool Sky(int r, int g, int b) => b > 200 && b > r + 20 && g > r;

            Assert.True(Share(GameProcess.LoadPng(Shot("closed.png")), 440, 330, 840, 360, Green) > 0.5, "the circuit with the custom piece did not close");
            Assert.True(Share(GameProcess.LoadPng(Shot("forest.png")), 200, 80, 960, 580, Trees) > 0.03, "no forest round the ride");
            Assert.True(Share(GameProcess.LoadPng(Shot("inspect.png")), 900, 610, 1065, 700, Green) > 0.5, "no inspector to place the prop");
            Assert.True(Share(GameProcess.LoadPng(Shot("preview.png")), 0, 100, 1280, 200, Sky) > 0.3, "the preview does not ride in the open");
            Assert.True(Share(GameProcess.LoadPng(Shot("rename.png")), 650, 380, 845, 415, Green) > 0.5, "no rename dialog");
            Assert.True(MenuShown(GameProcess.LoadPng(Shot("after.png"))), "the builder did not leave for the menu after publishing");
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void ANameTypedAsTheDialogOpensIsPublishedWithReturnAndTheMenuConfirmsIt()
    {
        InTempDir("coaster-publish-", Shot =>
        {
            var lines = new List<string>(_skipTutorial);
            foreach (var id in BuilderWorld.ClosingSequence)
            {
                lines.AddRange([id == "straight" ? "click tab_basic" : "click tab_turns", "wait 3", "click button_" + id, "wait 3", "click ButtonBuild", "wait 3"]);
            }
            // No click in the field: the keys go in as soon as the dialog shows.
            lines.AddRange(["waitfor SaveView", "click SaveView", "waitfor inputName", "type Thunder Road", "key Return",
                "waitfor \"[toast]/Panel/OK\"", "wait 10", $"screenshot \"{Shot("after.png")}\""]);
            File.WriteAllLines(Shot("publish.txt"), lines);
            var (code, output) = GameProcess.Run("--scene", SceneNames.Wux, "--input", Shot("publish.txt"), "--data-dir", Shot("data"));
            Assert.True(code == 0, output);
            Assert.DoesNotContain("[error]", output);

            // The ride went to the backend under the typed name, not the default one with it appended.
            var stored = System.Text.Encoding.UTF8.GetString(File.ReadAllBytes(Shot("data/backend.db")));
            Assert.Contains("\"name\":\"Thunder Road\"", stored);
            // Over the menu, the toast's green mark at the bottom.
            var after = GameProcess.LoadPng(Shot("after.png"));
            static bool Green(int r, int g, int b) => g > r + 60 && g > b + 30;
            Assert.True(MenuShown(after), "the builder did not leave for the menu after publishing");
            Assert.True(Share(after, 310, 600, 350, 636, Green) > 0.6, "no confirmation over the menu");
        });
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void TheCustomPiecesCardHoldsAllItsSlidersClearOfTheNavigation(int width, int height)
    {
        InTempDir("coaster-card-", Shot =>
        {
            File.WriteAllLines(Shot("card.txt"), [.._skipTutorial,
                "click tab_custom", "wait 5", "click button_custom", "waitfor Property4", "wait 5", $"screenshot \"{Shot("card.png")}\""]);
            var (code, output) = GameProcess.Run("--scene", SceneNames.Wux, "--size", $"{width}x{height}", "--input", Shot("card.txt"), "--data-dir", Shot("data"));
            Assert.True(code == 0, output);
            var image = GameProcess.LoadPng(Shot("card.png"));
            float k = width / 1280f;
            static bool Knob(int r, int g, int b) => (r > 200 && g > 190 && b < 90) || (r < 120 && g > 150 && b > 200);
            // Down the knobs' column, from the card's top to the window's foot: one knob per slider, all above the bar.
            int x = (int)(1118 * k), runs = 0, lowest = 0;
            bool inRun = false;
            for (int y = (int)(100 * k); y < height; y++)
        {
                bool knob = Share(image, x - 2, y, x + 3, y + 1, Knob) > 0.5;
                if (knob && !inRun) runs++;
                if (knob) lowest = y;
                inRun = knob;
            }
            Assert.Equal(BuilderScreens.SliderCount, runs);
            Assert.True(lowest < height - BuilderScreens.BarHeight * k, $"a knob at {lowest} reaches the editor bar");
        });
    }

    [Fact]
    public void TheTestRideShowsTheCartOnACurveAndEscapeReturnsToTheEditorViewAsItWas()
    {
        InTempDir("coaster-test-ride-", Shot =>
        {
            File.WriteAllLines(Shot("ride.txt"), [.._skipTutorial,
                "click button_straight", "click ButtonBuild", "click tab_turns", "wait 3",
                // Long enough for the view to finish turning after the last piece (its turn eases out over seconds).
                "click button_banked_right", "click ButtonBuild", "click button_curve_left", "click ButtonBuild",
                "wait 4s", $"screenshot \"{Shot("before.png")}\"",
                "click ButtonPreviewRide", "waitfor ButtonStopRide", "wait 3s", $"screenshot \"{Shot("curve.png")}\"",
                "key Escape", "waitfor ButtonPreviewRide", "wait 2s", $"screenshot \"{Shot("after.png")}\""]);
            var (code, output) = GameProcess.Run("--scene", SceneNames.Wux, "--input", Shot("ride.txt"), "--data-dir", Shot("data"));
            Assert.True(code == 0, output);

            // The cart's black seats, blue paint and yellow trim inside the picture, wherever on the curves it is.
            var curve = GameProcess.LoadPng(Shot("curve.png"));
            static bool Seats(int r, int g, int b) => r + g + b < 60;
            static bool Paint(int r, int g, int b) => b > 140 && r < 90 && g < 130 && b > g + 60;
            static bool Trim(int r, int g, int b) => r > 180 && g > 150 && b < 80;
            Assert.True(Share(curve, 160, 180, 1120, 700, Seats) > 0.005, "no cart in the test ride's picture");
            Assert.True(Share(curve, 160, 180, 1120, 700, Paint) > 0.0004, "no cart paint in the test ride's picture");
            Assert.True(Share(curve, 160, 180, 1120, 700, Trim) > 0.0004, "no cart trim in the test ride's picture");
            // The ride's shadow on the grass steps softly: about 5% of its steps were hard with one-texel
            // blocks under four taps; at most half that now.
            var (hardShare, steps) = HardShadowSteps(curve);
            Assert.True(steps > 200, $"only {steps} steps along the ride's shadow");
            Assert.True(hardShare < 0.023, $"{hardShare:P1} of the shadow's steps are hard");
            // Tabs and camera buttons share the UI's palette: no pure blue anywhere.
            var before = GameProcess.LoadPng(Shot("before.png"));
            Assert.Equal(0, Share(before, 0, 0, before.Width, before.Height, (r, g, b) => r < 8 && g < 8 && b > 247));
            // Back in the editor the view over the track is the one before the ride: same place, no roll.
            var after = GameProcess.LoadPng(Shot("after.png"));
            double diff = 0;
            int n = 0;
            for (int y = 330; y < 580; y += 2)
                for (int x = 200; x < 940; x += 2)
                {
                    int i = (y * before.Width + x) * 4;
                    diff += Math.Abs(before.Data[i] - after.Data[i]) + Math.Abs(before.Data[i + 1] - after.Data[i + 1]) + Math.Abs(before.Data[i + 2] - after.Data[i + 2]);
                    n++;
                }
            Assert.True(diff / n < 12, $"the editor view changed after the ride (mean difference {diff / n:0.0})");
        });
    }

    [Fact]
    public void FromTheTowerAtItsHighestTheFarTrackOfAClosedFortyPieceRideStaysWiderThanTwoPixels()
    {
        InTempDir("coaster-tower-", Shot =>
        {
            // The bench's rectangle: out, across, back and across again, closed at the station.
            var lines = new List<string>(_skipTutorial);
            foreach (int straights in new[] { 8, 9, 10, 9 })
            {
                lines.AddRange(["click tab_basic", "wait 3"]);
                for (int i = 0; i < straights; i++) lines.AddRange(["click button_straight", "click ButtonBuild"]);
                lines.AddRange(["click tab_turns", "wait 3", "click button_curve_right", "click ButtonBuild"]);
            }
            lines.AddRange(["waitfor ButtonResume", "click ButtonResume", "wait 5", "click ButtonTipLater", "wait 5",
                "click ButtonDistance", "wait 10", "move 640,300", "wait 2", "wheel -40", "wait 3s", $"screenshot \"{Shot("tower.png")}\""]);
            File.WriteAllLines(Shot("tower.txt"), lines);
            var (code, output) = GameProcess.Run("--scene", SceneNames.Wux, "--input", Shot("tower.txt"), "--data-dir", Shot("data"));
            Assert.True(code == 0, output);

            // Looking down from 100 m, the track leaving the top of the picture is the farthest in view:
            // its rails drew a pixel each, apart, before they kept a width.
            var image = GameProcess.LoadPng(Shot("tower.png"));
            bool Track(int x, int y)
            {
                int i = (y * image.Width + x) * 4;
                return image.Data[i] > image.Data[i + 1] && image.Data[i] > image.Data[i + 2];
            }
            var widths = new List<int>();
            for (int y = 2; y < 60; y++)
            {
                int best = 0, run = 0;
                for (int x = 440; x < 840; x++) best = Math.Max(best, run = Track(x, y) ? run + 1 : 0);
                if (best > 0) widths.Add(best);
            }
            Assert.True(widths.Count > 40, $"the track shows in only {widths.Count} of the top rows");
            widths.Sort();
            Assert.True(widths[widths.Count / 2] > 2, $"the far track is {widths[widths.Count / 2]} pixels wide");
        });
    }

    [Fact]
    public void OnAHandheldEachEyesHalfHoldsTheBuildersPanelsAndNothingStraddlesTheSeam()
    {
        InTempDir("coaster-stereo-", Shot =>
        {
            File.WriteAllLines(Shot("stereo.txt"), ["wait 6s", $"screenshot \"{Shot("stereo.png")}\""]);
            var (code, output) = GameProcess.Run("--scene", SceneNames.Wux, "--device", "handheld", "--input", Shot("stereo.txt"), "--data-dir", Shot("data"));
            Assert.True(code == 0, output);
            var image = GameProcess.LoadPng(Shot("stereo.png"));
            // The panels' dark slate, neither the lens mask's black nor sky or grass.
            static bool Panel(int r, int g, int b) => r + g + b is > 50 and < 200 && b >= r && r < 80;
            Assert.True(Share(image, 60, 200, 600, 520, Panel) > 0.03, "no panels in the left eye");
            Assert.True(Share(image, 680, 200, 1220, 520, Panel) > 0.03, "no panels in the right eye");
            Assert.True(Share(image, 632, 40, 648, 700, Panel) < 0.01, "a panel straddles the lens seam");
        });
    }
}
