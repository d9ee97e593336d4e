using Coaster.Tests.Window;

namespace Coaster.Tests.Track;

public class TrackWindowTests
{
    [Fact]
    public void TrackDemoDrawsTheRideFromTheCart()
    {
        var (image, _) = GameProcess.Screenshot("--scene", "track-demo", "--frames", "120");
        Assert.True(GameProcess.DistinctColours(image) > 8, "the screenshot is (nearly) one flat colour");
    }
}
