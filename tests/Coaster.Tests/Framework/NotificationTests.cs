/*
 * Checks that reminders are scheduled, cancelled and shown, through QvApi.Notifications and the
 * local notification centre beneath it. Reminders that are still pending are kept in the data
 * folder, so a later launch over that folder can show them. Due times follow the centre's clock,
 * which a test can replace, and not the host's stepped time.
 */
using Coaster.Engine;
using Coaster.Game.Framework;
using Coaster.Game.Platform;

namespace Coaster.Tests.Framework;

public class NotificationTests
{
    [Fact]
    public void RemindersAreScheduledAndCancelled()
    {
        using var game = new GameLaunch().Boot();
        game.RunToStartScene();
        var notifications = QvApi.Notifications;
        // Notifications start uninitialised; the first schedule call initialises them.
        Assert.False(notifications.IsInitialized());
        int a = notifications.ScheduleNotification(86400, "Coaster", "Your park misses you");
        int b = notifications.ScheduleNotification(3600, "Coaster", "New rides");
        Assert.True(notifications.IsInitialized());
        Assert.NotEqual(a, b);
        // Pending keeps the order of scheduling, not of due time: a is due after 86400 seconds and
        // still precedes b at 3600.
        Assert.Equal(new[] { a, b }, game.LocalNotifications.Pending.Select(n => n.id));
        var first = game.LocalNotifications.Pending[0];
        Assert.Equal(new[] { 1f, 0f, 0f, 1f }, first.smallIconColor);
        Assert.False(first.silent);

        notifications.CancelNotification(a);
        Assert.Equal(new[] { b }, game.LocalNotifications.Pending.Select(n => n.id));
        notifications.ScheduleNotification(10, "Coaster", "x");
        notifications.CancelAllNotifications();
        Assert.Empty(game.LocalNotifications.Pending);
    }

    [Fact]
    public void ADueReminderShowsWhileTheGameRunsOrAtTheNextStart()
    {
        var data = Directory.CreateTempSubdirectory("coaster-noti-").FullName;
        // The clock lambdas capture this variable, so assigning it later moves the centre's time.
        var now = DateTime.UtcNow;
        // The stand-in's clock is the test's: the reminders come due when it says so.
        using (var game = new GameLaunch(dataDir: data, filePreferences: true, services: s => s.Add(new LocalNotificationCenter(data, () => now))).Boot())
        {
            game.RunToStartScene();
            QvApi.Notifications.ScheduleNotification(30, "Coaster", "Ride again");
            QvApi.Notifications.ScheduleNotification(86400, "Coaster", "Build a coaster");
            game.Host.StepSeconds(2);
            Assert.Empty(game.LocalNotifications.Shown);
            // 31 seconds pass the first reminder's 30 but not the second's 86400, so just one is
            // shown.
            now = now.AddSeconds(31);
            game.Host.StepSeconds(1.1);
            Assert.Equal(new[] { "Coaster: Ride again" }, game.LocalNotifications.Shown);
            Assert.Equal("Coaster: Ride again", EngineObject.FindObjectOfType<PlatformToast>()?.label?.text);
            // The toast removes itself within these six seconds.
            game.Host.StepSeconds(6);
            Assert.Null(EngineObject.FindObjectOfType<PlatformToast>());
        }
        // Two days are 172800 seconds, past the 86400 of the reminder left over. The one already
        // shown must not appear again.
        using (var next = new GameLaunch(dataDir: data, filePreferences: true, services: s => s.Add(new LocalNotificationCenter(data, () => now.AddDays(2)))))
        {
            next.Boot();
            Assert.True(next.RunUntil(QvApi.IsInitDone, 1));
            Assert.Equal(new[] { "Coaster: Build a coaster" }, next.LocalNotifications.Shown);
            Assert.Empty(next.LocalNotifications.Pending);
        }
        Directory.Delete(data, true);
    }

    [Fact]
    public void TheProfileCanInitialiseNotificationsAtStart()
    {
        // Nothing is scheduled here, so only the profile's flag can have initialised
        // notifications.
        using var game = GameLaunch.WithSettings((_, p) => p["initNotificationsOnStart"] = true).Boot();
        game.RunToStartScene();
        Assert.True(QvApi.Notifications.IsInitialized());
    }
}
