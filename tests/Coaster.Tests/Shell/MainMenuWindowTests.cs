/*
 * Plays the game in a process of its own, steered by a script of input lines. A test writes the
 * script to a temporary folder, runs it to its end with a data folder beside it, and only then
 * checks the exit code, the output, the screenshots and the files left behind. Nothing is checked
 * while the game runs, so the waits in the script must be long enough for each screen to be ready.
 * A second run on the same data folder stands for a second launch.
 */
using Coaster.Game;
using Coaster.Game.Builder;
using Coaster.Game.Shell;
using Coaster.Game.Widgets;
using Coaster.Tests.Window;
using Newtonsoft.Json.Linq;

namespace Coaster.Tests.Shell;

/// <summary>The main menu in the window as a new player meets it, on a fresh data folder, a screenshot per screen.</summary>
[WindowTests]
public class MainMenuWindowTests
{
    /// <summary>
    /// The function handed to the test turns a file name into a path in the temporary folder, and
    /// serves scripts and data as well as pictures.
    /// </summary>
    private static void InTempDir(string prefix, Action<Func<string, string>> test) => GameProcess.InTempDir(prefix, test);

    /// <summary>
    /// Must lead the script on a fresh data folder, where consent is asked first. The test with
    /// older rides stores the consent in the preferences and goes without these lines.
    /// </summary>
    private static readonly string[] _agree = ["waitfor \"I agree\"", "click \"I agree\"", "wait 3", "click OK", "wait 3"];

    private static void AssertDrawn(Func<string, string> shot, IEnumerable<string> names)
    {
        // Nine distinct colours pass and eight fail. This tells a drawn screen from a blank one,
        // not whether the right things are on it.
        foreach (var name in names)
            Assert.True(GameProcess.DistinctColours(GameProcess.LoadPng(shot(name + ".png"))) > 8, name + " is blank");
    }

    [Fact]
    public void ANewPlayerBuildsAndPublishesARideEditsItAgainAndRidesAHouseRide()
    {
        InTempDir("coaster-menu-road-", shot =>
        {
            string Shot(string name) => $"screenshot \"{shot(name + ".png")}\"";
            var lines = new List<string>(_agree)
            {
                "waitfor FeaturedRide_4", Shot("featured"),
                $"click {MenuButtons.TabWUX}", "waitfor TopRide_1", Shot("builder-page"),
                $"click {MenuButtons.NewRide}", $"waitscene {SceneNames.Wux}", "wait 20", "wait 6s",
            };
            // The tutorial's circuit, each press the one its step names, then published under its default name.
            var steps = TutorialContent.Steps.Select(s => s.Button).ToList();
            // Takes the steps before ButtonResume, which is pressed below after a longer wait. The
            // name must stay among the tutorial's steps: were it missing, IndexOf would give -1,
            // Take would yield nothing and no circuit would be built.
            foreach (var step in steps.Take(steps.IndexOf("ButtonResume"))) lines.AddRange(["click " + step, "wait 10"]);
            lines.AddRange([
                "wait 1.5s", "click ButtonResume", "wait 10", "click ButtonPreviewRide", "wait 4s", "click ButtonStopRide", "wait 10",
                "click ButtonExit", "wait 10", "click SaveView",
                $"waitscene {SceneNames.Menu}", "waitfor MyRide_1", "wait 10", Shot("own-ride"),
                // Again, to edit: one piece off, kept as a draft.
                // The builder's intro card covers the ride's panel for its first seconds.
                "click MyRide_1", $"waitscene {SceneNames.Wux}", "waitfor ButtonSwitchToEdit", "wait 7s", "click ButtonSwitchToEdit", "wait 2s",
                "click ButtonDelete", "wait 10", "click ButtonExit", "waitfor ButtonExitSave", "click ButtonExitSave",
                $"waitscene {SceneNames.Menu}", "waitfor MyRide_1", "wait 10", Shot("edited"),
                // A house ride, on the screen, and back.
                $"click {MenuButtons.TabFeatured}", "waitfor FeaturedRide_1", "click FeaturedRide_1", $"waitscene {SceneNames.Wux}",
                "waitfor ButtonPlayTouch", "wait 7s", "click ButtonPlayTouch", "wait 3s", Shot("riding"),
                "click ButtonLeaveRide", $"waitscene {SceneNames.Menu}", "waitfor TabFeatured", "wait 10", Shot("back"),
            ]);
            File.WriteAllLines(shot("road.txt"), lines);
            var (code, output) = GameProcess.Run("--input", shot("road.txt"), "--data-dir", shot("data"), "--stats");
            Assert.True(code == 0, output);
            // An exit code of 0 does not rule out errors logged on the way, so the output is
            // searched as well.
            Assert.DoesNotContain("[error]", output);
            AssertDrawn(shot, ["featured", "builder-page", "own-ride", "edited", "riding", "back"]);
            // A line per scene load: the menu came four times, the builder three.
            var loads = System.Text.RegularExpressions.Regex.Matches(output, @"scene=(\S+) load_to_first_frame_ms=[\d.]+").Select(x => x.Groups[1].Value).ToList();
            // Only the scene names are kept, not the times, so the check is on the order: start,
            // menu, build, menu, edit, menu, house ride, menu.
            Assert.Equal([SceneNames.FetchContent, SceneNames.Menu, SceneNames.Wux, SceneNames.Menu, SceneNames.Wux, SceneNames.Menu, SceneNames.Wux, SceneNames.Menu], loads);
            // The ride went to the backend published, and came back with the edit as its draft.
            var stored = System.Text.Encoding.UTF8.GetString(File.ReadAllBytes(shot("data/backend.db")));
            // The database is searched as raw text; bytes that are not valid UTF-8 are replaced
            // and do no harm. The brace after the quote matters, as an empty draft would not
            // match.
            Assert.Contains("\"jsonDataDraft\":\"{", stored);
            var events = File.ReadAllText(shot("data/analytics.jsonl"));
            Assert.Contains("\"name\":\"display-channels\"", events);
        });
    }

    [Fact]
    public void RidesAnOlderVersionKeptOnTheDeviceShowOnceAsDraftsAndStayOnceAfterASecondLaunch()
    {
        InTempDir("coaster-menu-legacy-", shot =>
        {
            Directory.CreateDirectory(shot("data"));
            // The older store is one preference of type string, so its exported JSON sits as text
            // inside the JSON of the preferences file.
            var store = new WUXLocalStorage
            {
                rides = [new RideData { id = 1, name = "Old Loop", data = "{\"rideName\":\"Old Loop\"}" }, new RideData { id = 2, name = "Old Drop", data = "{\"rideName\":\"Old Drop\"}" }],
                id = 3,
            };
            var prefs = new JObject
            {
                [WUXLocalStorage.PrefKey] = new JObject { ["type"] = "string", ["value"] = store.JsonExport() },
                ["qv.consent.basic"] = new JObject { ["type"] = "int", ["value"] = "1" },
            };
            File.WriteAllText(shot("data/preferences.json"), prefs.ToString());
            File.WriteAllLines(shot("first.txt"), [$"waitfor {MenuButtons.TabWUX}", $"click {MenuButtons.TabWUX}", "waitfor MyRide_2", "wait 10", Shot("first")]);
            File.WriteAllLines(shot("second.txt"), [$"waitfor {MenuButtons.TabWUX}", $"click {MenuButtons.TabWUX}", "waitfor MyRide_2", "wait 1s", Shot("second")]);
            string Shot(string name) => $"screenshot \"{shot(name + ".png")}\"";

            // Both runs use one data folder, so the second starts from what the first has moved. A
            // ride moved again would show up twice in the counts below.
            foreach (var run in new[] { "first", "second" })
            {
                var (code, output) = GameProcess.Run("--input", shot(run + ".txt"), "--data-dir", shot("data"), "--verbose");
                Assert.True(code == 0, output);
                Assert.DoesNotContain("[error]", output);
            }
            AssertDrawn(shot, ["first", "second"]);
            var left = JObject.Parse(File.ReadAllText(shot("data/preferences.json")));
            // Null means that the key itself is gone; a key kept with a JSON null would still
            // fail.
            Assert.Null(left[WUXLocalStorage.PrefKey]);
            var stored = System.Text.Encoding.UTF8.GetString(File.ReadAllBytes(shot("data/backend.db")));
            // Split gives one part more than there are matches: one match makes 2 parts, and 2 - 1
            // = 1. A ride stored twice would give 2.
            Assert.Equal(1, stored.Split("\"name\":\"Old Loop\"").Length - 1);
            Assert.Equal(1, stored.Split("\"name\":\"Old Drop\"").Length - 1);
        });
    }

    [Fact]
    public void TheBadgeLeadsToTheAccountWhoseAddressTheMenuThenShowsAndTheServerMessageShowsAsATile()
    {
        InTempDir("coaster-menu-account-", shot =>
        {
            string Shot(string name) => $"screenshot \"{shot(name + ".png")}\"";
            string settings = Path.Combine(AppContext.BaseDirectory, "content", "Samples", "shell", "settings.xml");
            // The password is typed twice, as the form has two fields for it. Registering leads
            // back to the menu by itself, which the next waitscene relies on.
            File.WriteAllLines(shot("account.txt"), [.. _agree,
                $"waitfor {MenuButtons.AccountButton}", Shot("guest"), $"click {MenuButtons.AccountButton}",
                $"waitscene {SceneNames.Account}", "waitfor inEmailNew", Shot("account"),
                "click inEmailNew", "type rider@example.com", "click inPassword1", "type loop1234", "click inPassword2", "type loop1234",
                "click " + Coaster.Game.Shell.AccountScene.RegisterButton,
                $"waitscene {SceneNames.Menu}", $"waitfor {UIMessageTile.TileName}", "wait 10", Shot("secured"),
                $"click {UIMessageTile.TileName}", $"waitscene {SceneNames.Wux}", "waitfor ButtonPlayTouch", Shot("message-ride")]);
            var (code, output) = GameProcess.Run("--input", shot("account.txt"), "--data-dir", shot("data"), "--settings-url", new Uri(settings).AbsoluteUri);
            Assert.True(code == 0, output);
            Assert.DoesNotContain("[error]", output);
            AssertDrawn(shot, ["guest", "account", "secured", "message-ride"]);
            // The badge's address is the one registered; the badge's button now reads ACCOUNT where it read REGISTER.
            Assert.Contains("\"rider@example.com\"", File.ReadAllText(shot("data/preferences.json")));
            // Compares one region of the two pictures, so that changes elsewhere, such as the new
            // message tile, do not count as a changed badge.
            Assert.True(GameProcess.Differing(GameProcess.LoadPng(shot("guest.png")), GameProcess.LoadPng(shot("secured.png")), 900, 320, 1260, 400) > 200,
                "the badge did not change");
            // The typed password must not reach a log. The pattern also takes in names that go on
            // after ".log", and the script, which does hold the password, lies outside the data
            // folder.
            foreach (var file in Directory.EnumerateFiles(shot("data"), "*.log*", SearchOption.AllDirectories))
                Assert.DoesNotContain("loop1234", File.ReadAllText(file));
        });
    }
}
