using Coaster.Game;
using Coaster.Tests.Window;

namespace Coaster.Tests.Builder;

[WindowTests]
public class BuilderWindowTests
{
    [Theory]
    // In the stereo viewer the rider's head decides the view, and a level head looks past the station.
    [InlineData("desktop", 0.22, true)]
    [InlineData("handheld", 0.55, false)]
    public void TheBuilderShowsTheStationTheConnectorAndTheGround(string device, double horizon, bool stationInView)
    {
        // Past the intro card, counted in the view between the screen's panels.
        var script = Path.Combine(Path.GetTempPath(), $"coaster-wux-{Guid.NewGuid():N}.txt");
        File.WriteAllText(script, "wait 6s\nwait 2\n");
        var (image, output) = GameProcess.Screenshot("--scene", SceneNames.Wux, "--device", device, "--input", script);
        File.Delete(script);
        Assert.DoesNotContain("[error]", output);
        int ground = 0, roof = 0, connector = 0, all = 0;
        var trackColumns = new List<int>();
        for (int y = (int)(image.Height * 0.26); y < image.Height * 0.8; y++)
            for (int x = (int)(image.Width * 0.16); x < image.Width * 0.74; x++)
            {
                int i = (y * image.Width + x) * 4;
                int r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
                all++;
                if (g > r + 30 && g > b + 30) ground++;
                // Below the sky: the station's blue roof.
                else if (y > image.Height * horizon && b > r + 60 && b > g + 20) roof++;
                // The red connector over the ground, and the station's red track.
                else if (r > g + 40 && r > b + 40)
                {
                    connector++;
                    trackColumns.Add(x);
                }
            }
        Assert.True(ground > all / 4, $"ground pixels: {ground}");
        if (!stationInView) return;
        Assert.True(roof > all / 400, $"roof pixels: {roof}");
        Assert.True(connector > all / 400, $"connector and track pixels: {connector}");
        // The opening view looks down the track where the ride will go, the station beside it rather than across the view.
        trackColumns.Sort();
        int middle = trackColumns[trackColumns.Count / 2];
        Assert.InRange(middle, image.Width / 3, image.Width * 2 / 3);
        Assert.True(roof < all / 5, $"the station's roof fills {100.0 * roof / all:0}% of the view");
    }

    // A first visit that leaves the tutorial at once, then the given steps, then the builder's frame as a picture.
    private static StbImageSharp.ImageResult AfterTutorial(params string[] steps)
    {
        var script = Path.Combine(Path.GetTempPath(), $"coaster-wux-{Guid.NewGuid():N}.txt");
        File.WriteAllLines(script, ["wait 6s", "key Escape", "waitfor ButtonSkipTutor", "click ButtonSkipTutor", "wait 5", .. steps]);
        try
        {
            var (image, output) = GameProcess.Screenshot("--scene", SceneNames.Wux, "--input", script);
            Assert.DoesNotContain("[error]", output);
            return image;
        }
        finally
        {
            File.Delete(script);
        }
    }

    private static (int r, int g, int b) Pixel(StbImageSharp.ImageResult image, int x, int y)
    {
        int i = (y * image.Width + x) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    [Fact]
    public void ALoopSeenFromTheSideStandsOnSupportsThatReachItsTop()
    {
        // A left turn lays the loop across the tower's view.
        var image = AfterTutorial("click tab_turns", "waitfor button_curve_left", "click button_curve_left", "click ButtonBuild",
            "click tab_special", "waitfor button_loop", "click button_loop", "click ButtonBuild", "click ButtonDistance", "wait 3s");
        // The loop, the selected piece, is drawn yellow; its bounds in the view left of the piece panel.
        int x0 = int.MaxValue, x1 = 0, y0 = int.MaxValue, y1 = 0;
        for (int y = 60; y < 420; y++)
            for (int x = 200; x < 960; x++)
                if (Pixel(image, x, y) is var (r, g, b) && r > 170 && g > 140 && b < 90)
                {
                    x0 = Math.Min(x0, x); x1 = Math.Max(x1, x); y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
                }
        Assert.True(y1 - y0 > 40, $"no loop in view ({x0},{y0})-({x1},{y1})");
        // Steel grey across the loop's width, in its upper quarter (the arms and columns at its top) and down to its foot.
        static bool Steel(int r, int g, int b) => r is > 95 and < 215 && Math.Abs(r - g) < 16 && Math.Abs(g - b) < 20 && Math.Abs(r - b) < 24;
        int Band(int from, int to)
        {
            int n = 0;
            for (int y = from; y < to; y++)
                for (int x = x0; x <= x1; x++)
                    if (Pixel(image, x, y) is var (r, g, b) && Steel(r, g, b)) n++;
            return n;
        }
        int h = y1 - y0;
        Assert.True(Band(y0, y0 + h / 4) > 10, "no support reaches the loop's top");
        Assert.True(Band(y1 - h / 4, y1 + 8) > 20, "no supports stand under the loop");
    }

    [Fact]
    public void TheSceneryTilesShowPicturesOfTheirSceneriesWithNamesReadableBesideTheLocks()
    {
        var image = AfterTutorial("click ButtonScenery", "waitfor ButtonDoneScenery", "wait 5");
        // Meadow, Forest, Canyon and Harbour side by side at the bar's left; Canyon and Harbour locked at the start.
        for (int tile = 0; tile < 4; tile++)
        {
            int left = 10 + tile * 112;
            double Luma(int from, int to)
            {
                double sum = 0;
                int n = 0;
                for (int y = from; y < to; y++)
                    for (int x = left + 8; x < left + 96; x++, n++)
                        if (Pixel(image, x, y) is var (r, g, b)) sum += 0.3 * r + 0.6 * g + 0.1 * b;
                return sum / n;
            }
            var colours = new HashSet<int>();
            for (int y = 620; y < 676; y += 2)
                for (int x = left + 8; x < left + 96; x += 2)
                    if (Pixel(image, x, y) is var (r, g, b)) colours.Add(r / 8 << 10 | g / 8 << 5 | b / 8);
            // A picture of a place: many shades, its sky brighter than its ground (a locked one's is under its lock).
            if (tile < 2)
            {
                Assert.True(colours.Count > 24, $"tile {tile}'s picture has {colours.Count} shades");
                Assert.True(Luma(620, 638) > Luma(658, 676) + 8, $"tile {tile}'s picture has no sky over its ground");
            }
            // Its name in light letters under the picture, lock or no lock.
            int letters = 0;
            for (int y = 688; y < 708; y++)
                for (int x = left + 4; x < left + 100; x++)
                    if (Pixel(image, x, y) is var (r, g, b) && r > 190 && g > 190 && b > 190) letters++;
            Assert.True(letters > 40, $"tile {tile}'s name is hidden ({letters} light pixels)");
        }
    }
}
