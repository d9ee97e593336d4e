/*
 * Launches the game as a separate process and checks its captured output against the log file, the
 * exit code and the scene list. Each test case creates its own temporary folder, hands the game a
 * data directory in it, and deletes it in a finally block, so cases share no saved state.
 * GameProcess.Run returns standard output followed by standard error as one string, so the checks
 * cover both streams without telling them apart.
 */
using Coaster.Game;
using Coaster.Game.Composition;

namespace Coaster.Tests.Window;

/// <summary>What the game prints on the terminal it was started from, and what its log file keeps.</summary>
[WindowTests]
public class ConsoleWindowTests
{
    /// <summary>
    /// Trimming also drops a trailing carriage return, and silent output gives an empty array.
    /// </summary>
    private static string[] Lines(string output) =>
        output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    [Theory]
    [InlineData("plain launch")]
    [InlineData("scripted build")]
    public void TheConsoleShowsWarningsAndUpWhileTheLogFileHoldsEveryLine(string run)
    {
        Assert.True(GameProcess.CanOpenWindow, "no display and no Xvfb: install xvfb");
        var dir = Directory.CreateTempSubdirectory("coaster-console-");
        try
        {
            string data = Path.Combine(dir.FullName, "data");
            string[] args;
            if (run == "plain launch") args = ["--frames", "300"];
            else
            {
                string script = Path.Combine(dir.FullName, "build.txt");
                File.WriteAllLines(script, [
                    "wait 6s", "key Escape", "wait 5", "click ButtonSkipTutor", "wait 5",
                    "click tab_turns", "wait 8", "click button_curve_right", "wait 8", "click ButtonBuild", "wait 8",
                    "drag 300,400 600,420 20", "wait 8", "click button_curve_right", "wait 8", "click ButtonBuild", "wait 8",
                    "waitfor button_curve_right",
                ]);
                // No --frames here, so the script must bring the run to an end before
                // GameProcess.Run times out.
                args = ["--scene", SceneNames.Wux, "--input", script];
            }
            var (code, output) = GameProcess.Run([.. args, "--data-dir", data]);
            Assert.True(code == 0, output);
            // Passes on no lines at all; a stray line on either stream fails it.
            Assert.All(Lines(output), l => Assert.StartsWith("[warn] ", l));
            // A machine without a sound device hears of it once, and nothing from the sound library.
            Assert.True(Lines(output).Count(l => l.Contains("audio", StringComparison.OrdinalIgnoreCase)) <= 1, output);
            Assert.DoesNotContain("ALSA", output);

            var log = File.ReadAllText(Path.Combine(data, "logs", "coaster.log"));
            Assert.Contains(" debug [quorvex] init done", log);
            // The slice relies on the prefix check above: "[warn] low disk" is looked up as " warn
            // low disk".
            foreach (var warning in Lines(output)) Assert.Contains(" warn " + warning["[warn] ".Length..], log);
            if (run != "plain launch") return;

            // Reuses the same data folder, which is why the log was read before this launch.
            var (verboseCode, verbose) = GameProcess.Run([.. args, "--data-dir", data, "--verbose"]);
            Assert.True(verboseCode == 0, verbose);
            // Matches a whole line, so the verbose console must print it without a level prefix.
            Assert.Contains("[quorvex] init done", Lines(verbose));
            Assert.Contains(Lines(verbose), l => l.StartsWith("ride service: signed in as ", StringComparison.Ordinal));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Theory]
    [InlineData(0, "--help")]
    [InlineData(2, "--scene", "nope")]
    public void TheHelpAndAnUnknownSceneListTheScenes(int exitCode, params string[] args)
    {
        var dir = Directory.CreateTempSubdirectory("coaster-console-");
        try
        {
            var (code, output) = GameProcess.Run([.. args, "--headless", "--frames", "1", "--data-dir", dir.FullName]);
            Assert.Equal(exitCode, code);
            int list = output.IndexOf("Scenes:", StringComparison.Ordinal);
            Assert.True(list >= 0, output);
            // Splitting into words makes each scene name match a whole word, not part of a longer
            // name.
            var named = output[list..].Split([' ', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.All(CoasterGame.SceneNames(), scene => Assert.Contains(scene, named));
            if (exitCode == 2) Assert.Contains("No scene named 'nope'", output);
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
