using Coaster.Game;
using Coaster.Tests.Window;

namespace Coaster.Tests.Shell;

[WindowTests]
public class OpenRideWindowTests
{
    // A fresh data folder: the embedded backend seeds the house rides, so a shared house ride opens on a first launch.
    [Fact]
    public void OpenRideWithAHouseRidesIdPlaysItInTheBuilder()
    {
        GameProcess.InTempDir("coaster-open-ride-", Shot =>
        {
            string script = Shot("play.txt");
            File.WriteAllText(script, $"""
                waitscene {SceneNames.OpenRideEvent}
                screenshot {Shot("opening.png")}
                waitscene {SceneNames.Wux}
                waitfor ButtonPlayTouch
                screenshot {Shot("play-panel.png")}
                click ButtonPlayTouch
                wait 3s
                screenshot {Shot("riding.png")}
                wait 2
                """);
            var (code, output) = GameProcess.Run("--open-ride", "house-ride-2", "--input", script, "--data-dir", Shot("data"));
            Assert.True(code == 0, output);
            Assert.DoesNotContain("[error]", output);
            foreach (var shot in new[] { "opening.png", "play-panel.png", "riding.png" })
                Assert.True(GameProcess.DistinctColours(GameProcess.LoadPng(Shot(shot))) > 1, shot + " is blank");
            // Counted as a view of the shared ride, from the listing "share".
            var events = File.ReadAllText(Path.Combine(Shot("data"), "analytics.jsonl"));
            Assert.Contains("\"name\":\"wux_shareReceived\"", events);
            Assert.Contains("\"listing\":\"share\"", events);
        });
    }
}
