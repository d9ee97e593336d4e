namespace Coaster.Tests.Window;

public class WindowTests
{
    [Fact]
    public void GameOpensWindowDrawsAndWritesScreenshot()
    {
        var (image, output) = GameProcess.Screenshot("--frames", "120", "--stats");
        Assert.Matches(@"frames=120 mean_ms=[\d.]+ p50_ms=[\d.]+ p99_ms=[\d.]+", output);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        Assert.True(GameProcess.DistinctColours(image) > 8, "the screenshot is (nearly) one flat colour");
    }

    [Theory]
    [InlineData("--frames", "x")]
    [InlineData("--device", "toaster")]
    [InlineData("--size", "12")]
    [InlineData("--bogus")]
    public void BadOptionsExitWithUsage(params string[] args)
    {
        var (code, output) = GameProcess.Run(args);
        Assert.Equal(2, code);
        Assert.Contains("Usage: Coaster", output);
    }
}
