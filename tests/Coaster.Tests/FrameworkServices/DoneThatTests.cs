/*
 * Checks how DoneThatAPI turns reported player actions into one pending reminder, a stored item
 * name and rows of statistics. Each test makes its own FrameworkWorld first, because reminders
 * land in that game's LocalNotifications, then reports actions through DoneThat and reads the
 * outcome from the pending list, Preferences or TrackStats.
 */
using Coaster.Engine;
using Coaster.Game.Framework;
using Coaster.Game.Platform;

namespace Coaster.Tests.FrameworkServices;

public class DoneThatTests
{
    [Fact]
    public void OpeningTheBuilderTabRemindsOfCreatingARideADayLater()
    {
        using var world = new FrameworkWorld();
        var now = new DateTime(2030, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        // The clock is pinned so the due time can be compared exactly: noon plus 86400 seconds is
        // noon the next day.
        world.Game.LocalNotifications.UtcNow = () => now;
        DoneThatAPI.DoneThat(DoneThatAPI.DONE_VISIT_WUX_TAB, true);

        var reminder = Assert.Single(world.Game.LocalNotifications.Pending);
        Assert.Equal("Create your own roller coaster now!", reminder.text);
        Assert.Equal(now.AddSeconds(86400).ToString("o", System.Globalization.CultureInfo.InvariantCulture), reminder.dueUtc);
        Assert.Equal("wuxcreate", Preferences.GetString(DoneThatAPI.PrefNotification));
        Assert.Equal(1, DoneThatAPI.GetDoneCount("wuxtab"));
        Assert.True(DoneThatAPI.IsDone("wuxtab"));
        var stats = DoneThatAPI.TrackStats("wuxcreate");
        Assert.Contains(("Done_wuxtab", "1"), stats);
        Assert.Equal(("NotDone_Tip", "wuxcreate"), stats[^1]);
    }

    /// <summary>
    /// Together the rows fix the order: wuxcreate, wuxview, 3dsteelrunner, and 3dfantasy last. In
    /// the first row 3dmusic is done, yet the open 3dsteelrunner still wins. With all five done the
    /// item is empty and nothing is pending.
    /// </summary>
    [Theory]
    [InlineData(new[] { "wuxcreate", "wuxview", "3dmusic" }, "3dsteelrunner", "You haven't seen this awesome ride yet!")]
    [InlineData(new[] { "wuxcreate" }, "wuxview", "Have a look at some rides created by other users.")]
    [InlineData(new[] { "wuxcreate", "wuxview", "3dsteelrunner", "3dmusic" }, "3dfantasy", "An exclusive ride you haven't seen yet!")]
    [InlineData(new[] { "wuxcreate", "wuxview", "3dsteelrunner", "3dmusic", "3dfantasy" }, "", null)]
    [InlineData(new[] { "videoride", "somethingelse" }, "wuxcreate", "Create your own roller coaster now!")]
    public void TheListOrderPicksTheReminderAndOnlyOneIsEverPending(string[] done, string item, string? text)
    {
        using var world = new FrameworkWorld();
        foreach (var d in done) DoneThatAPI.DoneThat(d, true);
        Assert.Equal(item, Preferences.GetString(DoneThatAPI.PrefNotification));
        // SingleOrDefault throws on a second pending reminder, so this also proves that a later
        // call replaces the earlier one.
        Assert.Equal(text, world.Game.LocalNotifications.Pending.SingleOrDefault()?.text);
    }

    [Theory]
    [InlineData("True", 1)]
    [InlineData("false", 0)]
    [InlineData("off", 0)]
    public void TheSettingSwitchesRemindersButTheItemIsStoredAnyway(string setting, int pending)
    {
        using var world = new FrameworkWorld();
        DoneThatAPI.DoneThat("wuxtab", true);
        Coaster.Game.Framework.Settings.onlineSettings["localNotifications"] = setting;
        // wuxcreate is still open, so it stays the stored item. With the setting off, the reminder
        // made by the first call must be gone too.
        DoneThatAPI.DoneThat("wuxview", true);
        Assert.Equal(pending, world.Game.LocalNotifications.Pending.Count);
        Assert.Equal("wuxcreate", Preferences.GetString(DoneThatAPI.PrefNotification));
    }

    [Fact]
    public void TheStatisticsSumTheFeaturedRides()
    {
        using var world = new FrameworkWorld();
        // The three 3d rides share one row, repeats included: 1 + 2 + 1 = 4.
        foreach (var d in new[] { "3dsteelrunner", "3dmusic", "3dmusic", "3dfantasy", "videotab" }) DoneThatAPI.DoneThat(d, false);
        Assert.Empty(world.Game.LocalNotifications.Pending);
        Assert.Equal(new[]
        {
            ("Done_wuxtab", "0"), ("Done_videotab", "1"), ("Done_wuxview", "0"), ("Done_wuxcreate", "0"),
            ("Done_videoride", "0"), ("Done_3dride", "4"), ("NotDone_Tip", ""),
        }, DoneThatAPI.TrackStats(""));
    }
}
