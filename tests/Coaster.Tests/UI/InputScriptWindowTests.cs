/*
 * Runs the real game as a separate process with a script file and judges it from outside, by exit
 * code, printed output and saved screenshots. A run that plays to the end exits with 0, a script
 * refused before the start with 2, and one that fails while playing with 1. The tests that write a
 * script put it in a temporary folder, along with the game's data folder, and delete both
 * afterwards.
 */
using Coaster.Engine.Demo;
using Coaster.Tests.Window;
using StbImageSharp;

namespace Coaster.Tests.UI;

[WindowTests]
public class InputScriptWindowTests
{
    [Fact]
    public void AScriptedClickOnANamedButtonLandsInTheWindow()
    {
        Assert.True(GameProcess.CanOpenWindow, "no display and no Xvfb: install xvfb");
        var dir = Directory.CreateTempSubdirectory("coaster-input-");
        try
        {
            string Shot(string name) => Path.Combine(dir.FullName, name);
            string script = Path.Combine(dir.FullName, "play.txt");
            // Two pictures are taken before the click and one after. The first pair shows that the
            // status line is steady by itself, so a change in the third can be put down to the
            // click.
            File.WriteAllText(script, $"""
                # the ui demo: its status line reads "Press a button" until Play is clicked
                wait 30
                screenshot "{Shot("before.png")}"
                wait 5
                screenshot "{Shot("still.png")}"
                click Play
                wait 5
                screenshot "{Shot("after.png")}"
                """);
            var (code, output) = GameProcess.Run("--scene", UiDemoScene.SceneName, "--input", script, "--data-dir", Shot("data"));
            Assert.True(code == 0, output);

            var before = GameProcess.LoadPng(Shot("before.png"));
            var still = GameProcess.LoadPng(Shot("still.png"));
            var after = GameProcess.LoadPng(Shot("after.png"));
            Assert.Equal((1280, 720), (after.Width, after.Height));
            // The status line under the panel's title (44..300, 92..122 from the top-left) and the toast
            // along the bottom change with the click and with nothing else.
            Assert.Equal(0, GameProcess.Differing(before, still, 44, 92, 300, 122));
            // More than 100 differing pixels are asked for, enough to mean changed text rather
            // than a stray pixel.
            Assert.True(GameProcess.Differing(still, after, 44, 92, 300, 122) > 100, "the status line did not change: the click missed");
            Assert.True(GameProcess.Differing(still, after, 440, 622, 840, 674) > 100, "no toast after the click");
        }
        finally
        {
            // In a finally block, so the folder goes even when an assertion fails.
            dir.Delete(true);
        }
    }

    /// <summary>
    /// The whole script is read before anything is played: in the first case two good lines precede
    /// the bad one, yet the game never starts. Errors carry the file's name without its folder.
    /// </summary>
    [Theory]
    [InlineData("wait 10\nclick Play\nwait ten", "play.txt line 3: 'ten' is not a whole number of frames")]
    [InlineData("wait 1\nflick Play", "play.txt line 2: unknown step 'flick'")]
    [InlineData("waitfor 640,360", "play.txt line 1: waitfor needs the name of a UI element")]
    public void AMalformedScriptStopsTheGameBeforeItStartsNamingTheLine(string text, string message)
    {
        var dir = Directory.CreateTempSubdirectory("coaster-input-");
        try
        {
            string script = Path.Combine(dir.FullName, "play.txt");
            File.WriteAllText(script, text);
            var (code, output) = GameProcess.Run("--input", script, "--data-dir", Path.Combine(dir.FullName, "data"));
            Assert.Equal(2, code);
            Assert.Contains(message, output);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void AMissingScriptIsRefusedAndTheHelpListsTheOption()
    {
        var (code, output) = GameProcess.Run("--input", "/nonexistent/play.txt");
        Assert.Equal(2, code);
        Assert.Contains("--input: no file '/nonexistent/play.txt'", output);
        var (helpCode, help) = GameProcess.Run("--help");
        Assert.Equal(0, helpCode);
        Assert.Contains("--input FILE", help);
    }

    /// <summary>
    /// The script is well formed, so the game starts and the failure comes only once the wait for
    /// the element runs out, which is why the exit code is 1 and not 2.
    /// </summary>
    [Fact]
    public void AClickOnAnElementThatNeverAppearsEndsTheRunWithItsLine()
    {
        var dir = Directory.CreateTempSubdirectory("coaster-input-");
        try
        {
            string script = Path.Combine(dir.FullName, "play.txt");
            File.WriteAllText(script, "wait 2\nclick Nowhere\n");
            var (code, output) = GameProcess.Run("--scene", UiDemoScene.SceneName, "--input", script, "--data-dir", Path.Combine(dir.FullName, "data"));
            Assert.True(code == 1, $"exit code {code}: {output}");
            Assert.Contains("play.txt line 2: no active UI element named 'Nowhere' after 10 s", output);
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
