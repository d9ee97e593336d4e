/*
 * Plays through the parks feature in the real game, run as a separate process with a scripted
 * input file and an empty data folder. The script searches, follows, switches rankings and ends in
 * the menu, taking screenshots on the way. Afterwards the exit code, the output, the pictures and
 * the follow stored in the backend's database are checked, in that order.
 */
using Coaster.Backend;
using Coaster.Game.Shell;
using Coaster.Tests.Window;
using Microsoft.Data.Sqlite;

namespace Coaster.Tests.Shell.Parks;

[WindowTests]
public class ParksWindowTests
{
    [Fact]
    public void ANewPlayerFindsTheHouseParkItsRidesFollowsItReadsBothRankingsAndFindsItInTheMenu()
    {
        Assert.True(GameProcess.CanOpenWindow, "no display and no Xvfb: install xvfb");
        var dir = Directory.CreateTempSubdirectory("coaster-parks-");
        try
        {
            // Gives the path of anything in the temporary folder: the script, the pictures, the
            // data folder and the database in it.
            string Shot(string name) => Path.Combine(dir.FullName, name);
            string script = Shot("parks.txt");
            // A waitfor or waitscene stands before clicks that depend on loaded content, since the
            // tiles appear only after the backend has answered. The picture paths are quoted so
            // that a space in the temporary path does not split them.
            File.WriteAllText(script, $"""
                waitfor SearchField
                screenshot "{Shot("explore.png")}"
                click SearchField
                type Park
                click SearchButton
                waitfor "Park {HouseRides.ParkId}"
                click "Park {HouseRides.ParkId}"
                waitfor "Ride {HouseRides.Id(3)}"
                screenshot "{Shot("rides.png")}"
                click "Follow {HouseRides.ParkId}"
                # A search after the follow: its tiles come back once the backend answered both.
                click SearchButton
                waitfor "Park {HouseRides.ParkId}"
                screenshot "{Shot("followed.png")}"
                click OpenRanking
                waitscene ranking
                waitfor "Park {HouseRides.ParkId}"
                screenshot "{Shot("ranking-score.png")}"
                click TabFollowers
                waitfor NoResults
                screenshot "{Shot("ranking-followers.png")}"
                click TabScore
                waitfor "Park {HouseRides.ParkId}"
                click Back
                waitscene menu
                waitfor "I agree"
                click "I agree"
                wait 3
                click OK
                wait 3
                screenshot "{Shot("menu.png")}"
                # The menu's following tab lists the park followed above, and its rides.
                click {MenuButtons.MyFollowingTab}
                waitfor "Park {HouseRides.ParkId}"
                click "Park {HouseRides.ParkId}"
                waitfor "Ride {HouseRides.Id(3)}"
                screenshot "{Shot("menu-following.png")}"
                """);
            var (code, output) = GameProcess.Run("--build-profile", "DesktopStandAlone", "--scene", "explore", "--input", script, "--data-dir", Shot("data"));
            Assert.True(code == 0, output);
            Assert.DoesNotContain("[error]", output);
            // More than eight distinct colours is the test for a drawn screen; a blank or nearly
            // blank picture stays below that.
            foreach (var shot in new[] { "explore", "rides", "followed", "ranking-score", "ranking-followers", "menu", "menu-following" })
                Assert.True(GameProcess.DistinctColours(GameProcess.LoadPng(Shot(shot + ".png"))) > 8, shot + ": nothing drawn");

            // Opened once the game has ended, and read-only so the check cannot alter the data.
            // Without pooling, disposing the connection closes the file, so the folder can be
            // deleted in the finally block.
            using var db = new SqliteConnection($"Data Source={Shot("data/backend.db")};Mode=ReadOnly;Pooling=False");
            db.Open();
            using var follows = db.CreateCommand();
            follows.CommandText = "SELECT COUNT(*) FROM follows WHERE followee_id = $house";
            follows.Parameters.AddWithValue("$house", HouseRides.ParkId);
            // SQLite returns a count as a 64-bit integer, hence the long. One row shows that the
            // click was stored, and stored once.
            Assert.Equal(1L, (long)follows.ExecuteScalar()!);
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
