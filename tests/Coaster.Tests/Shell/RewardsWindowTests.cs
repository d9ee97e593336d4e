using System.Text.RegularExpressions;
using Coaster.Game;
using Coaster.Tests.Window;
using Microsoft.Data.Sqlite;

namespace Coaster.Tests.Shell;

[WindowTests]
public class RewardsWindowTests
{
    // A new player on the filling test network: the wheel, its spin, the extra-cash video, then the menu, with the
    // wallet the scene leaves with the one the backend holds.
    [Fact]
    public void ASpinThenTheExtraCashVideoPayIntoTheWalletTheBackendHolds()
    {
        Assert.True(GameProcess.CanOpenWindow, "no display and no Xvfb: install xvfb");
        var dir = Directory.CreateTempSubdirectory("coaster-rewards-");
        try
        {
            string Shot(string name) => Path.Combine(dir.FullName, name);
            // The spin takes 5 or 10 s and the hand-over 3 s more: waits on names, long enough for both.
            File.WriteAllLines(Shot("play.txt"),
            [
                "waitfor SpinButton", "wait 1s", $"screenshot \"{Shot("wheel.png")}\"",
                "click SpinButton", "wait 1s", $"screenshot \"{Shot("spinning.png")}\"",
                "wait 6s", "waitfor WatchExtraCash", "wait 5", $"screenshot \"{Shot("extra.png")}\"",
                "click WatchExtraCash", "waitfor Track", "wait 30", $"screenshot \"{Shot("video.png")}\"",
                $"waitscene {SceneNames.Menu}", "wait 10", $"screenshot \"{Shot("menu.png")}\"",
            ]);
            var (code, output) = GameProcess.Run("--scene", SceneNames.Rewards, "--ads", "fill", "--input", Shot("play.txt"), "--data-dir", Shot("data"), "--verbose");
            Assert.True(code == 0, output);
            Assert.DoesNotContain("[error]", output);
            Assert.Matches(@"bonus wheel: slice [0-7], (Coin|Diamond|Time) \d+", output);

            AssertWalletAsTheBackend(output, Shot("data/backend.db"));

            var wheel = GameProcess.LoadPng(Shot("wheel.png"));
            var spinning = GameProcess.LoadPng(Shot("spinning.png"));
            var extra = GameProcess.LoadPng(Shot("extra.png"));
            // The wheel's red and cream slices in the middle; a second later they have turned.
            Assert.True(GameProcess.Count(wheel, 440, 180, 840, 580, (r, g, b) => r > 150 && g < 90 && b < 90) > 20_000, "no wheel");
            Assert.True(GameProcess.Differing(wheel, spinning, 440, 180, 840, 580) > 20_000, "the wheel did not turn");
            // The extra-cash panel's green amount over the background, the wheel gone.
            Assert.True(GameProcess.Count(extra, 440, 250, 840, 330, (r, g, b) => g > r + 60 && g > b + 30) > 1_000, "no extra-cash panel");
            Assert.True(GameProcess.Count(extra, 440, 180, 840, 580, (r, g, b) => r > 150 && g < 90 && b < 90) < 500, "the wheel still shows");
        }
        finally
        {
            dir.Delete(true);
        }
    }

    /// <summary>The wallet the rewards scene left with (its log line) is the one the backend holds, and the video paid.</summary>
    private static void AssertWalletAsTheBackend(string output, string database)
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
        Assert.Equal((Number(1), Number(2), Number(3)), (row.GetInt64(0), row.GetInt64(1), row.GetInt64(2)));
        // The video's 10,000 on top of the new player's 45,000, whatever the wheel gave.
        Assert.True(row.GetInt64(0) >= 55_000, "cash " + row.GetInt64(0));
    }
}
