using System.Text.RegularExpressions;
using Coaster.Game;
using Coaster.Game.Shell;
using Coaster.Tests.Builder;
using Coaster.Tests.Window;
using Microsoft.Data.Sqlite;
using Newtonsoft.Json.Linq;

namespace Coaster.Tests.Shell;

[WindowTests]
public class RewardsWindowTests
{
    private const string RideName = "Sunset Loop";

    // A new player on the filling test network, on a fresh data folder: a ride published under a name of their own,
    // its earnings collected from the badge on Featured, claimed, the wheel spun, the extra-cash video, the shop's
    // video back in the menu, the quick survey answered; then a second launch finds the answer and the badge again.
    [Fact]
    public void ANewPlayersParkEarnsThenTheWheelAndBothVideosPayIntoTheWalletTheBackendHolds()
    {
        GameProcess.InTempDir("coaster-rewards-", shot =>
        {
            string Shot(string name) => $"screenshot \"{shot(name + ".png")}\"";
            var lines = new List<string>
            {
                "waitfor \"I agree\"", "click \"I agree\"", "wait 3", "click OK", "wait 3",
                $"click {MenuButtons.TabWUX}", $"waitfor {MenuButtons.NewRide}", $"click {MenuButtons.NewRide}", $"waitscene {SceneNames.Wux}",
                // The builder's intro card takes the first seconds; the tutorial's ride would not be listed, so it is left.
                "wait 6s", "key Escape", "waitfor ButtonSkipTutor", "click ButtonSkipTutor", "wait 5",
            };
            foreach (var id in BuilderWorld.ClosingSequence)
                lines.AddRange([id == "straight" ? "click tab_basic" : "click tab_turns", "wait 3", "click button_" + id, "wait 3", "click ButtonBuild", "wait 3"]);
            lines.AddRange([
                "waitfor SaveView", "click SaveView", "waitfor inputName", "type " + RideName, "key Return",
                $"waitscene {SceneNames.Menu}", "waitfor MyRide_1", "wait 10", Shot("own-ride"),
                // Nothing gathered yet: the badge offers collecting at once.
                $"click {MenuButtons.TabFeatured}", "waitfor CollectEarnings", "wait 10", Shot("badge"),
                "click CollectEarnings", $"waitscene {SceneNames.Rewards}", "waitfor ClaimButton", "wait 10", Shot("claim"),
                // The spin takes 5 or 10 s and the hand-over 3 s more: waits on names, long enough for both.
                "click ClaimButton", "waitfor SpinButton", "wait 1s", Shot("wheel"),
                "click SpinButton", "wait 1s", Shot("spinning"),
                "waitfor WatchExtraCash 30s", "wait 5", Shot("extra"),
                "click WatchExtraCash", "waitfor Track", "wait 30", Shot("video"),
                // Back on Featured: the bar with the new wallet and the badge counting down to the next hour.
                $"waitscene {SceneNames.Menu}", "waitfor EarningsNext", "waitfor AddCash", "wait 10", Shot("menu"),
                // The test video closes itself a second after it paid.
                "click AddCash", "waitfor WatchForCash", "click WatchForCash", "waitfor \"[toast]/Panel/OK\"", "wait 1.5s", Shot("shop-paid"),
                $"click {MenuButtons.Settings}", "waitfor SurveyOption2", "click SurveyOption2", "waitfor SurveyThanks", "wait 10", Shot("survey"),
            ]);
            File.WriteAllLines(shot("road.txt"), lines);
            var (code, output) = GameProcess.Run("--input", shot("road.txt"), "--data-dir", shot("data"), "--ads", "fill", "--verbose");
            Assert.True(code == 0, output);
            Assert.DoesNotContain("[error]", output);
            Assert.Matches(@"bonus wheel: slice [0-7], (Coin|Diamond|Time) \d+", output);
            // The extra-cash video in "rewards", then the shop's in the menu, each paying its 10,000.
            Assert.Equal(2, Regex.Matches(output, "currency: a video paid 10,000 cash, 0 crowns").Count);
            AssertWalletAsTheBackend(output, shot("data/backend.db"), afterwards: 10_000);
            Assert.Contains("\"name\":\"" + RideName + "\"", System.Text.Encoding.UTF8.GetString(File.ReadAllBytes(shot("data/backend.db"))));

            foreach (var name in new[] { "own-ride", "badge", "claim", "video", "menu", "shop-paid", "survey" })
                Assert.True(GameProcess.DistinctColours(GameProcess.LoadPng(shot(name + ".png"))) > 8, name + " is blank");
            var wheel = GameProcess.LoadPng(shot("wheel.png"));
            var spinning = GameProcess.LoadPng(shot("spinning.png"));
            var extra = GameProcess.LoadPng(shot("extra.png"));
            // The wheel's red and cream slices in the middle; a second later they have turned.
            Assert.True(GameProcess.Count(wheel, 440, 180, 840, 580, (r, g, b) => r > 150 && g < 90 && b < 90) > 20_000, "no wheel");
            Assert.True(GameProcess.Differing(wheel, spinning, 440, 180, 840, 580) > 20_000, "the wheel did not turn");
            // The extra-cash panel's green amount over the background, the wheel gone.
            Assert.True(GameProcess.Count(extra, 440, 250, 840, 330, (r, g, b) => g > r + 60 && g > b + 30) > 1_000, "no extra-cash panel");
            Assert.True(GameProcess.Count(extra, 440, 180, 840, 580, (r, g, b) => r > 150 && g < 90 && b < 90) < 500, "the wheel still shows");
            static bool Green(int r, int g, int b) => g > r + 60 && g > b + 30 && g > 150;
            // The success toast's green mark at the bottom, over the menu the shop closed to.
            Assert.True(GameProcess.Count(GameProcess.LoadPng(shot("shop-paid.png")), 310, 600, 350, 636, Green) > 800, "no toast for the shop's video");
            // The badge's green collect button on Featured, then dimmed while it counts down.
            Assert.True(GameProcess.Count(GameProcess.LoadPng(shot("badge.png")), 900, 305, 1255, 350, Green) > 5_000, "the badge does not offer collecting");
            Assert.True(GameProcess.Count(GameProcess.LoadPng(shot("menu.png")), 900, 305, 1255, 375, Green) < 500, "the badge still offers collecting");

            // A second launch on the same data folder: the answer comes back, and the badge shows on Featured at once.
            File.WriteAllLines(shot("again.txt"), ["waitfor EarningsNext", $"click {MenuButtons.Settings}", "waitfor SurveyThanks", "wait 10", Shot("survey-again")]);
            var (again, againOutput) = GameProcess.Run("--input", shot("again.txt"), "--data-dir", shot("data"));
            Assert.True(again == 0, againOutput);
            Assert.DoesNotContain("[error]", againOutput);
            // The second of the three toggles on, as answered and as it came back.
            foreach (var name in new[] { "survey", "survey-again" })
                Assert.Equal([false, true, false], SurveyToggles(GameProcess.LoadPng(shot(name + ".png"))));
            Assert.Equal("1", (string?)JObject.Parse(File.ReadAllText(shot("data/preferences.json")))["survey1"]!["value"]);
            Assert.Single(File.ReadAllLines(shot("data/analytics.jsonl")), l => l.Contains("\"quickSurvey\"", StringComparison.Ordinal));
        });
    }

    /// <summary>Which of the settings panel's three survey toggles (their boxes at 1280x720) show the blue check.</summary>
    private static bool[] SurveyToggles(StbImageSharp.ImageResult image) =>
        [.. new[] { 374, 422, 470 }.Select(y => GameProcess.Count(image, 432, y + 4, 460, y + 28, (r, g, b) => b > 180 && b > r + 100) > 60)];

    /// <summary>
    /// The wallet the rewards scene left with (its log line) is the one the backend holds, less what was paid
    /// <paramref name="afterwards"/> in cash.
    /// </summary>
    private static void AssertWalletAsTheBackend(string output, string database, long afterwards)
    {
        var left = Regex.Match(output, @"rewards: done; cash ([\d,]+), crowns ([\d,]+), level (\d+)");
        Assert.True(left.Success, output);
        long Number(int group) => long.Parse(left.Groups[group].Value.Replace(",", ""));
        using var db = new SqliteConnection($"Data Source={database};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var wallet = db.CreateCommand();
        wallet.CommandText = "SELECT cash, diamonds, level FROM profiles WHERE id <> $house";
        wallet.Parameters.AddWithValue("$house", Coaster.Backend.HouseRides.ParkId);
        using var row = wallet.ExecuteReader();
        Assert.True(row.Read());
        Assert.Equal((Number(1) + afterwards, Number(2), Number(3)), (row.GetInt64(0), row.GetInt64(1), row.GetInt64(2)));
        Assert.False(row.Read());
    }
}
