using Coaster.Tests.Window;

namespace Coaster.Tests.Shell;

/// <summary>The start road and the exit scenes in the window, on a fresh data folder, a screenshot per screen.</summary>
public class StartRoadWindowTests
{
    private static (int code, string output, Dictionary<string, StbImageSharp.ImageResult> shots) Play(string script, params string[] args)
    {
        Assert.True(GameProcess.CanOpenWindow, "no display and no xvfb-run: install xvfb");
        var dir = Directory.CreateTempSubdirectory("coaster-start-road-");
        try
        {
            var names = new List<string>();
            var lines = script.Split('\n').Select(line =>
            {
                if (!line.StartsWith("screenshot ", StringComparison.Ordinal)) return line;
                string name = line["screenshot ".Length..].Trim();
                names.Add(name);
                return $"screenshot \"{Path.Combine(dir.FullName, name + ".png")}\"";
            });
            string file = Path.Combine(dir.FullName, "play.txt");
            File.WriteAllLines(file, lines);
            var (code, output) = GameProcess.Run([.. args, "--input", file, "--data-dir", Path.Combine(dir.FullName, "data")]);
            var shots = names.Where(n => File.Exists(Path.Combine(dir.FullName, n + ".png")))
                .ToDictionary(n => n, n => GameProcess.LoadPng(Path.Combine(dir.FullName, n + ".png")));
            return (code, output, shots);
        }
        finally
        {
            dir.Delete(true);
        }
    }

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
        string settings = Path.Combine(AppContext.BaseDirectory, "content", "Samples", "shell", "no-catalogue.xml");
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
        Assert.True(GameProcess.DistinctColours(shots["leaving"]) > 4, "no text drawn");
        Assert.DoesNotContain("[error]", output);
    }
}
