/*
 * Runs the scenery demo as a separate game process, takes a screenshot of each scenery and
 * measures how much of it has the expected colours. The _looks table drives it all: its bundles
 * give the order of the input script, and its colour tests and least shares judge the pictures.
 * Script, screenshots and game data live in one temporary directory, which is deleted at the end.
 */
using Coaster.Engine.Demo;
using Coaster.Tests.Window;
using StbImageSharp;

namespace Coaster.Tests.Builder.Scenery;

/// <summary>Each shipped scenery as the scenery demo lays it out, pictured in the real window.</summary>
[WindowTests]
public class SceneryLookWindowTests
{
    /// <summary>
    /// Samples every third pixel, at four bytes each, and scales the hits back up. With 1200 pixels
    /// 400 are tested, and 100 hits give 100 * 3.0 / 1200 = 0.25.
    /// </summary>
    private static double Share(ImageResult image, Func<int, int, int, bool> test)
    {
        int hits = 0;
        for (int i = 0; i < image.Data.Length; i += 4 * 3)
            if (test(image.Data[i], image.Data[i + 1], image.Data[i + 2])) hits++;
        return hits * 3.0 / (image.Data.Length / 4);
    }

    // What each place must show, by the colours that make it: its own ground and what stands on it.
    private static readonly (string bundle, string what, Func<int, int, int, bool> test, double least)[] _looks =
    [
        ("scenery_forest", "meadow and woods", (r, g, b) => g > r + 25 && g > b + 25, 0.4),
        ("scenery_forest", "dark firs", (r, g, b) => g > r + 20 && g > b + 5 && g < 130, 0.01),
        ("scenery_canyon", "sand and red rock", (r, g, b) => r > g + 40 && g > b + 20, 0.5),
        ("scenery_harbour", "the sea", (r, g, b) => b > r + 60 && b > g + 20, 0.1),
        ("scenery_harbour", "the quay's paving", (r, g, b) => r > 150 && Math.Abs(r - g) < 12 && Math.Abs(g - b) < 16, 0.1),
    ];

    [Fact]
    public void EachSceneryShowsItsGroundAndWhatStandsOnIt()
    {
        Assert.True(GameProcess.CanOpenWindow, "no display and no Xvfb: install xvfb");
        var dir = Directory.CreateTempSubdirectory("coaster-sceneries-");
        try
        {
            // Used both to write the script and to read the pictures back, so the two paths cannot
            // drift apart.
            string Shot(string bundle) => Path.Combine(dir.FullName, bundle + ".png");
            var bundles = _looks.Select(l => l.bundle).Distinct().ToList();
            // The script can only step forward through the demo, so the table must list its
            // bundles in the demo's own order, starting with the first.
            Assert.Equal(bundles, SceneryDemoPresenter.Bundles.Take(bundles.Count));
            // Each laid out in turn; Submit moves on to the next.
            var lines = new List<string>();
            // The screenshot waits for the scenery's own signal and a little longer, and Return
            // comes after it; sent earlier, it could put the next scenery in the picture.
            foreach (var bundle in bundles)
                lines.AddRange([$"waitfor shown-{bundle}", "wait 20", $"screenshot \"{Shot(bundle)}\"", "key Return"]);
            File.WriteAllLines(Path.Combine(dir.FullName, "script.txt"), lines);
            var (code, output) = GameProcess.Run("--scene", DemoScenes.SceneryDemo, "--input", Path.Combine(dir.FullName, "script.txt"), "--data-dir", Path.Combine(dir.FullName, "data"));
            // The process output serves as the failure message, since the game's own log is not
            // otherwise visible here.
            Assert.True(code == 0, output);
            Assert.DoesNotContain("[error]", output);
            foreach (var (bundle, what, test, least) in _looks)
            {
                double share = Share(GameProcess.LoadPng(Shot(bundle)), test);
                // The share must exceed the least value, and the message gives the measured one,
                // which helps when a scenery's colours are changed.
                Assert.True(share > least, $"{bundle}: {what} cover {share:P1} of the picture");
            }
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
