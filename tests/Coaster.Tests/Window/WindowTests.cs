namespace Coaster.Tests.Window;

public class WindowTests
{
    [Fact]
    public void GameOpensWindowDrawsAndWritesScreenshot()
    {
        Assert.True(GameProcess.CanOpenWindow, "no display and no xvfb-run: install xvfb");
        var dir = Directory.CreateTempSubdirectory("coaster-window-");
        string shot = Path.Combine(dir.FullName, "frame.png");
        var (code, output) = GameProcess.Run("--frames", "120", "--screenshot", shot, "--stats", "--data-dir", Path.Combine(dir.FullName, "data"));
        Assert.True(code == 0, output);
        Assert.Matches(@"frames=120 mean_ms=[\d.]+ p50_ms=[\d.]+ p99_ms=[\d.]+", output);
        var image = GameProcess.LoadPng(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        Assert.True(GameProcess.DistinctColours(image) > 8, "the screenshot is (nearly) one flat colour");
        dir.Delete(true);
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
