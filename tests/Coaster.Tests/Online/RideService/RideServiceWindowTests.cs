using System.Text.RegularExpressions;
using Coaster.Tests.Window;
using Microsoft.Data.Sqlite;

namespace Coaster.Tests.Online.RideService;

public class RideServiceWindowTests
{
    // A new player launches twice on one device: the start scene signs in and shows the wallet, and the second
    // launch comes back to the same park.
    [Fact]
    public void TheStartSceneShowsTheWalletAndASecondLaunchReachesTheSamePark()
    {
        Assert.True(GameProcess.CanOpenWindow, "no display and no xvfb-run: install xvfb");
        var dir = Directory.CreateTempSubdirectory("coaster-ride-service-");
        try
        {
            string data = Path.Combine(dir.FullName, "data");
            var ids = new List<string>();
            for (int launch = 0; launch < 2; launch++)
            {
                string shot = Path.Combine(dir.FullName, $"launch{launch}.png");
                var (code, output) = GameProcess.Run("--frames", "300", "--screenshot", shot, "--data-dir", data);
                Assert.True(code == 0, output);
                Assert.Contains("ride service: cash 15,000, crowns 10, level 1", output);
                Assert.DoesNotContain("sign-in failed", output);
                Assert.DoesNotContain("owned content not read", output);
                ids.Add(Assert.Single(Regex.Matches(output, @"ride service: signed in as (\S+)")).Groups[1].Value);
                Assert.True(GameProcess.DistinctColours(GameProcess.LoadPng(shot)) > 8, "nothing drawn");
            }
            Assert.Equal(ids[0], ids[1]);
            using var db = new SqliteConnection($"Data Source={Path.Combine(data, "backend.db")};Mode=ReadOnly;Pooling=False");
            db.Open();
            using var count = db.CreateCommand();
            count.CommandText = "SELECT COUNT(*) FROM profiles";
            Assert.Equal(1L, (long)count.ExecuteScalar()!);
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
