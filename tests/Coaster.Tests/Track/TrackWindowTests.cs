using Coaster.Tests.Window;

namespace Coaster.Tests.Track;

[WindowTests]
public class TrackWindowTests
{
    /// <summary>Track-red pixels (the rails, spine and ties) in the part of the picture above the car.</summary>
    private static int TrackPixelsAhead(StbImageSharp.ImageResult image)
    {
        int count = 0;
        for (int y = 0; y < image.Height * 3 / 4; y++)
            for (int x = 0; x < image.Width; x++)
            {
                int i = (y * image.Width + x) * 4;
                int r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
                if (r > 90 && r > g * 2 && r > b * 2) count++;
            }
        return count;
    }

    /// <summary>Distinct shades of the track's red: a lit, shaded tube has many, a flat one a few.</summary>
    private static int TrackShades(StbImageSharp.ImageResult image)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < image.Data.Length; i += 4)
        {
            int r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
            if (r > 40 && r > g * 2 && r > b * 2) seen.Add(r << 16 | g << 8 | b);
        }
        return seen.Count;
    }

    /// <summary>
    /// Of the places below the horizon where track red meets grass green within two pixels along a
    /// row, the share where they touch with no blended pixel between: about half on a jagged
    /// picture, a fifth smoothed.
    /// </summary>
    private static (double share, int edges) HardEdges(StbImageSharp.ImageResult image)
    {
        bool Red(int i) => image.Data[i] > 150 && image.Data[i] > 2 * image.Data[i + 1] && image.Data[i] > 2 * image.Data[i + 2];
        bool Green(int i) => image.Data[i + 1] > image.Data[i] + 40 && image.Data[i + 1] > image.Data[i + 2] + 40;
        int hard = 0, edges = 0;
        for (int y = image.Height / 2; y < image.Height * 3 / 4; y++)
            for (int x = 0; x + 2 < image.Width; x++)
            {
                int a = (y * image.Width + x) * 4, b = a + 4, c = a + 8;
                bool touch = (Red(a) && Green(b)) || (Green(a) && Red(b));
                if (touch) hard++;
                if (touch || (Red(a) && Green(c)) || (Green(a) && Red(c))) edges++;
            }
        return ((double)hard / Math.Max(1, edges), edges);
    }

    [Fact]
    public void TrackEdgesAgainstTheGrassAreSmoothed()
    {
        var (image, _) = GameProcess.Screenshot("--scene", "track-demo", "--frames", "120");
        var (share, edges) = HardEdges(image);
        Assert.True(edges > 200, $"only {edges} places where the track meets the grass");
        Assert.True(share < 0.38, $"{share:P0} of the track's edges are hard steps");
    }

    [Theory]
    [InlineData("wait 120")] // in the station
    [InlineData("wait 9s")]  // out of the station, the lift ahead
    public void TrackDemoShowsTheShadedTrackAheadFromTheSeat(string wait)
    {
        // The ride runs on the real clock: waiting seconds (not frames) finds the car in the same place on a busy machine.
        var (code, output, shots) = GameProcess.Play($"{wait}\nscreenshot seat", "--scene", "track-demo");
        Assert.True(code == 0, output);
        var image = shots["seat"];
        Assert.True(GameProcess.DistinctColours(image) > 8, "the screenshot is (nearly) one flat colour");
        Assert.True(TrackPixelsAhead(image) > 500, $"only {TrackPixelsAhead(image)} track pixels above the car");
        Assert.True(TrackShades(image) > 40, $"only {TrackShades(image)} shades of the track");
    }
}
