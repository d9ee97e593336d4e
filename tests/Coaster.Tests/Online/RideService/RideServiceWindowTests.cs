using System.Text.RegularExpressions;
using Coaster.Tests.Window;
using Microsoft.Data.Sqlite;

namespace Coaster.Tests.Online.RideService;

[WindowTests]
public class RideServiceWindowTests
{
    // A new player launches twice on one device: the start scene signs in and shows the wallet, and the second
    // launch comes back to the same park.
    [Fact]
    public void TheStartSceneShowsTheWalletAndASecondLaunchReachesTheSamePark()
    {
        Assert.True(GameProcess.CanOpenWindow, "no display and no Xvfb: install xvfb");
        var dir = Directory.CreateTempSubdirectory("coaster-ride-service-");
        try
        {
            string data = Path.Combine(dir.FullName, "data");
            var ids = new List<string>();
            for (int launch = 0; launch < 2; launch++)
            {
                string shot = Path.Combine(dir.FullName, $"launch{launch}.png");
                var (code, output) = GameProcess.Run("--frames", "300", "--screenshot", shot, "--data-dir", data, "--verbose");
                Assert.True(code == 0, output);
                Assert.Contains("ride service: cash 45,000, crowns 10, level 1", output);
                Assert.DoesNotContain("sign-in failed", output);
                Assert.DoesNotContain("owned content not read", output);
                ids.Add(Assert.Single(Regex.Matches(output, @"ride service: signed in as (\S+)")).Groups[1].Value);
                Assert.True(GameProcess.DistinctColours(GameProcess.LoadPng(shot)) > 8, "nothing drawn");
            }
            Assert.Equal(ids[0], ids[1]);
            using var db = new SqliteConnection($"Data Source={Path.Combine(data, "backend.db")};Mode=ReadOnly;Pooling=False");
            db.Open();
            using var count = db.CreateCommand();
            // The player's one profile, beside the house park's.
            count.CommandText = "SELECT COUNT(*) FROM profiles WHERE id <> $house";
            count.Parameters.AddWithValue("$house", Coaster.Backend.HouseRides.ParkId);
            Assert.Equal(1L, (long)count.ExecuteScalar()!);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void TheConsoleDrawsItsButtonsStatusAndWallet()
    {
        var (image, output) = GameProcess.Screenshot("--scene", "wuxo-test", "--frames", "120");
        Assert.DoesNotContain("[error]", output);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        static bool Blue(int r, int g, int b) => b > 200 && b - r > 120;
        static bool Bright(int r, int g, int b) => r > 190 && g > 190 && b > 190;
        // Twenty buttons of about 176 x 40 in the left panel, each with its label.
        Assert.InRange(GameProcess.Count(image, 40, 100, 600, 450, Blue), 20 * 4000, 20 * 7040);
        Assert.True(GameProcess.Count(image, 40, 100, 600, 450, Bright) > 20 * 60, "button labels");
        // The wallet's two lines of read-outs, and the status "-" alone in its panel.
        Assert.True(GameProcess.Count(image, 650, 95, 1250, 160, Bright) > 300, "wallet read-outs");
        Assert.InRange(GameProcess.Count(image, 650, 315, 690, 345, Bright), 2, 60);
        Assert.Equal(0, GameProcess.Count(image, 700, 315, 1240, 600, Bright));
    }
}
