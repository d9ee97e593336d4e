/*
 * Launches the real game through GameProcess.Play with a script of waits, clicks and screenshots,
 * then judges the run by its exit code, its output and the pictures taken. A waitfor holds the
 * script until the named thing shows up, so the order of script lines is the order of screens
 * being proved. The exit code is asserted first with the output as its message, so a failed run
 * shows its log.
 */
using Coaster.Tests.Window;

namespace Coaster.Tests.Shell;

/// <summary>The start road and the exit scenes in the window, on a fresh data folder, a screenshot per screen.</summary>
[WindowTests]
public class StartRoadWindowTests
{
    private static (int code, string output, Dictionary<string, StbImageSharp.ImageResult> shots) Play(string script, params string[] args) =>
        GameProcess.Play(script, args);

    [Fact]
    public void APlainLaunchLoadsTheRidesReachesTheMenuAndEscapeAsksWhetherToQuit()
    {
        var (code, output, shots) = Play("""
            waitfor LoadingLine
            screenshot loading
            waitfor "I agree"
            screenshot menu
            click "I agree"
            click OK
            key Escape
            waitfor Cancel
            screenshot exit
            click Cancel
            waitfor TabFeatured
            screenshot back
            """);
        Assert.True(code == 0, output);
        Assert.Equal(4, shots.Count);
        Assert.All(shots.Values, s => Assert.True(GameProcess.DistinctColours(s) > 8, "nothing drawn"));
        Assert.DoesNotContain("[error]", output);
        Assert.DoesNotContain("channel catalogue not read", output);
    }

    // Online settings with no "channels" whose "file_rides" names no resource: the read fails, and so does Retry.
    [Fact]
    public void ACatalogueThatCannotBeReadOffersARetryThatFailsAgain()
    {
        // The option takes a URL, so the sample's path beside the test binaries becomes a file
        // URI.
        string settings = Path.Combine(AppContext.BaseDirectory, "content", "Samples", "shell", "no-catalogue.xml");
        // Waiting for LoadingLine after the click proves a second read began; only then does the
        // next Retry stand for a new failure.
        var (code, output, shots) = Play("""
            waitfor Retry
            screenshot failed
            click Retry
            waitfor LoadingLine
            waitfor Retry
            screenshot again
            """, "--settings-url", new Uri(settings).AbsoluteUri);
        Assert.True(code == 0, output);
        Assert.Equal(2, shots.Count);
        // Splitting on the message gives one piece more than its occurrences: two failed reads
        // make three pieces, less one.
        Assert.Equal(2, output.Split("no catalogue resource \"no-such-catalogue\"").Length - 1);
        Assert.Contains("the built-in catalogue is read", output);
    }

    [Fact]
    public void LeavingVrOnAHandheldShowsItsLineThenTheMenu()
    {
        var (code, output, shots) = Play("""
            wait 10
            screenshot leaving
            waitfor TabFeatured
            screenshot menu
            """, "--scene", "exit-vr", "--device", "handheld");
        Assert.True(code == 0, output);
        Assert.Equal(2, shots.Count);
        // Keys are the script's screenshot names.
        Assert.True(GameProcess.DistinctColours(shots["leaving"]) > 4, "no text drawn");
        Assert.DoesNotContain("[error]", output);
    }
}
