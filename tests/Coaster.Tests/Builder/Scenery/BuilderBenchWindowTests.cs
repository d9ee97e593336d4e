using Coaster.Game;
using Coaster.Tests.Window;

namespace Coaster.Tests.Builder.Scenery;

[WindowTests]
public class BuilderBenchWindowTests
{
    [Fact]
    public void TheBenchRideShowsTheForestItsPropsAndTheCartOnTheTrack()
    {
        // The downloads and the ride run on the real clock: wait until the preview rides, then a fixed time of it,
        // so a loaded machine takes the same picture.
        var dir = Directory.CreateTempSubdirectory("coaster-bench-");
        string shot = Path.Combine(dir.FullName, "ride.png"), script = Path.Combine(dir.FullName, "play.txt");
        File.WriteAllText(script, $"waitfor ButtonStopRide\nwait 3s\nscreenshot \"{shot}\"\n");
        var (code, output) = GameProcess.Run("--scene", SceneNames.BuilderBench, "--input", script, "--data-dir", Path.Combine(dir.FullName, "data"));
        Assert.True(code == 0, output);
        var image = GameProcess.LoadPng(shot);
        dir.Delete(true);
        Assert.DoesNotContain("[error]", output);
        int grass = 0, sky = 0, yellow = 0, white = 0, cart = 0;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                int i = (y * image.Width + x) * 4;
                int r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
                if (g > r + 30 && g > b + 30) grass++;
                else if (y < image.Height * 0.4 && b > r + 20 && b > 150) sky++;
                // Balloons, flags and lamps of the packs.
                else if (r > 180 && g > 150 && b < 90) yellow++;
                // The tent's stripes, the signs, the house walls.
                else if (r > 200 && g > 200 && b > 200) white++;
                // The cart's dark seat, straight ahead of the chasing view.
                else if (r < 70 && g < 70 && b < 70 && x > image.Width * 0.4 && x < image.Width * 0.6 && y > image.Height * 0.45 && y < image.Height * 0.8) cart++;
            }
        int all = image.Width * image.Height;
        var counts = $"grass {grass}, sky {sky}, yellow {yellow}, white {white}, cart {cart} of {all}";
        Assert.True(grass > all / 5, counts);
        Assert.True(sky > all / 50, counts);
        Assert.True(yellow > all / 2000, counts);
        Assert.True(white > all / 500, counts);
        Assert.True(cart > all / 1000, counts);
    }
}
