using Coaster.Tests.Window;

namespace Coaster.Tests.Track;

public class TrackWindowTests
{
    [Fact]
    public void TrackDemoDrawsTheRideFromTheCart()
    {
        Assert.True(GameProcess.CanOpenWindow, "no display and no xvfb-run: install xvfb");
        var dir = Directory.CreateTempSubdirectory("coaster-track-window-");
        string shot = Path.Combine(dir.FullName, "track.png");
        var (code, output) = GameProcess.Run("--scene", "track-demo", "--frames", "120", "--screenshot", shot, "--data-dir", Path.Combine(dir.FullName, "data"));
        Assert.True(code == 0, output);
        var image = GameProcess.LoadPng(shot);
        Assert.True(GameProcess.DistinctColours(image) > 8, "the screenshot is (nearly) one flat colour");
        dir.Delete(true);
    }
}
