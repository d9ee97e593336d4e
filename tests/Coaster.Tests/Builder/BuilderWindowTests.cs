using Coaster.Game;
using Coaster.Tests.Window;

namespace Coaster.Tests.Builder;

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
}
