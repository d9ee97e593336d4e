using Coaster.Game;
using Coaster.Tests.Window;

namespace Coaster.Tests.Builder;

public class BuilderWindowTests
{
    [Theory]
    [InlineData("desktop", 0.22)]
    [InlineData("handheld", 0.55)]
    public void TheBuilderShowsTheStationTheConnectorAndTheGround(string device, double horizon)
    {
        var (image, output) = GameProcess.Screenshot("--scene", SceneNames.Wux, "--device", device, "--frames", "40");
        Assert.DoesNotContain("[error]", output);
        int ground = 0, roof = 0, connector = 0;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                int i = (y * image.Width + x) * 4;
                int r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
                if (g > r + 30 && g > b + 30) ground++;
                // Below the sky: the station's blue roof.
                else if (y > image.Height * horizon && b > r + 60 && b > g + 20) roof++;
                // The red connector over the ground, and the station's red track.
                else if (r > g + 40 && r > b + 40) connector++;
            }
        int all = image.Width * image.Height;
        Assert.True(ground > all / 4, $"ground pixels: {ground}");
        Assert.True(roof > all / 400, $"roof pixels: {roof}");
        Assert.True(connector > all / 400, $"connector and track pixels: {connector}");
    }
}
