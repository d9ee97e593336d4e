/*
 * Plays the ride scenes by handing GameProcess.Play a script of waits, clicks and screenshots, and
 * gets back an exit code, the output and the pictures by name. Every test requires exit code 0 and
 * no "[error]" in the output, then passes its screenshot names to AssertDrawn. The music ride is
 * followed through to the menu, the other two only until the riding display appears.
 */
using Coaster.Game;
using Coaster.Game.Shell;
using Coaster.Tests.Window;

namespace Coaster.Tests.Shell.Rides;

/// <summary>The ride scenes in the window from a fresh data folder, as a player rides them, a screenshot per screen.</summary>
[WindowTests]
public class RideWindowTests
{
    private static void AssertDrawn(IReadOnlyDictionary<string, StbImageSharp.ImageResult> shots, params string[] names)
    {
        // A picture must exist and hold more than 8 distinct colours, which catches a blank or
        // single-colour frame that was still saved without an error.
        foreach (var name in names)
        {
            Assert.True(shots.ContainsKey(name), $"no screenshot {name}");
            Assert.True(GameProcess.DistinctColours(shots[name]) > 8, $"{name} is nearly one colour");
        }
    }

    [Fact]
    public void TheMusicRideWithAChosenTrackRidesALapToItsEndOfRideScreenAndLeavesForTheMenu()
    {
        var (code, output, shots) = GameProcess.Play($"""
            waitfor {RideStage.TouchButton}
            screenshot mode
            click "{RideMusicScene.TrackButtonPrefix}{MusicTracks.All[1].file}"
            screenshot track
            click {RideStage.TouchButton}
            waitfor {RideStage.LeverButton} 30s
            screenshot lever
            click {RideStage.LeverButton}
            waitfor {RideHud.ElementName} 60s
            screenshot riding
            waitfor {RideStage.RideAgainButton} 120s
            screenshot end
            click {RideStage.ExitButton}
            waitscene {SceneNames.Menu}
            screenshot menu
            """, "--scene", SceneNames.RideMusic);
        Assert.True(code == 0, output);
        Assert.DoesNotContain("[error]", output);
        AssertDrawn(shots, "mode", "track", "lever", "riding", "end", "menu");
    }

    [Theory]
    [InlineData(SceneNames.RideSteel)]
    [InlineData(SceneNames.RideFantasy)]
    public void TheRideIsUnderWayAfterATouchStart(string scene)
    {
        // Only the steel ride starts without a lever. For the others the three lever commands are
        // inserted before the wait for the riding display, which would otherwise time out.
        bool cart = scene != SceneNames.RideSteel;
        var (code, output, shots) = GameProcess.Play($"""
            waitfor {RideStage.TouchButton}
            screenshot start
            click {RideStage.TouchButton}
            {(cart ? $"waitfor {RideStage.LeverButton} 30s\nscreenshot lever\nclick {RideStage.LeverButton}" : "")}
            waitfor {RideHud.ElementName} 60s
            screenshot riding
            """, "--scene", scene);
        Assert.True(code == 0, output);
        Assert.DoesNotContain("[error]", output);
        AssertDrawn(shots, "start", "riding");
    }
}
