/*
 * Checks the game's command line from outside, through the exit code, printed text and screenshot
 * of real launches. One test draws 120 frames and inspects timing and picture; the others pass bad
 * or unknown options and expect exit code 2 with a message naming the problem.
 */
namespace Coaster.Tests.Window;

[WindowTests]
public class WindowTests
{
    [Fact]
    public void GameOpensWindowDrawsAndWritesScreenshot()
    {
        var (image, output) = GameProcess.Screenshot("--frames", "120", "--stats");
        // Group 1 captures the median work per frame and group 2 the median interval between
        // frames.
        var m = System.Text.RegularExpressions.Regex.Match(output, @"frames=120 mean_ms=[\d.]+ p50_ms=([\d.]+) p99_ms=[\d.]+ interval_p50_ms=([\d.]+)");
        Assert.True(m.Success, output);
        // Frames are paced at 60 a second: the interval shows the cap, however little work a frame takes.
        double work = double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        double interval = double.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
        // At 60 a second a frame lasts about 16.7 ms, so 15.5 leaves roughly 1.2 ms of tolerance.
        Assert.True(interval >= work && interval > 15.5, $"interval {interval} ms, work {work} ms");
        Assert.Equal((1280, 720), (image.Width, image.Height));
        // The count samples every 17th pixel and stops at 64.
        Assert.True(GameProcess.DistinctColours(image) > 8, "the screenshot is (nearly) one flat colour");
    }

    /// <summary>
    /// The first value is the option the error must name; the rest become the arguments, so a lone
    /// repeated option tests a missing value.
    /// </summary>
    [Theory]
    [InlineData("--frames", "--frames", "x")]
    [InlineData("--device", "--device", "toaster")]
    [InlineData("--size", "--size", "12")]
    [InlineData("--size", "--size", "63x720")]
    [InlineData("--size", "--size", "1280x16385")]
    [InlineData("--backend", "--backend", "ftp://x")]
    [InlineData("--backend", "--backend", "localhost:5080")]
    [InlineData("--settings-url", "--settings-url", "settings.xml")]
    [InlineData("--settings-url", "--settings-url", "http://")]
    [InlineData("--build-profile", "--build-profile", "../Settings/BuildProfiles/Desktop")]
    [InlineData("--ads", "--ads", "sometimes")]
    [InlineData("--ads", "--ads")]
    [InlineData("--open-ride", "--open-ride")]
    [InlineData("--open-ride", "--open-ride", "../house-ride-1")]
    [InlineData("--open-ride", "--open-ride", "house ride")]
    [InlineData("--bogus", "--bogus")]
    public void BadOptionsAreRefusedAtOnceNamingTheOption(string named, params string[] args)
    {
        // Refused before any window opens, so these need no display.
        var (code, output) = GameProcess.Run([.. args, "--headless", "--frames", "1"]);
        Assert.Equal(2, code);
        int usage = output.IndexOf("Usage: Coaster", StringComparison.Ordinal);
        Assert.True(usage > 0, output);
        // Only text before the usage counts, since the usage could itself mention the option.
        Assert.Contains(named, output[..usage]);
    }

    [Fact]
    public void AnUnknownBuildProfileExitsWithTwo()
    {
        var (code, output) = GameProcess.Run("--build-profile", "Nowhere", "--headless", "--frames", "1");
        Assert.Equal(2, code);
        Assert.Contains("No build profile named 'Nowhere'", output);
        // The exit code is dropped here because only the help text matters.
        var (_, help) = GameProcess.Run("--help");
        Assert.Contains("--build-profile NAME", help);
    }
}
