using Coaster.Engine;
using Coaster.Game.Platform;

namespace Coaster.Game.Framework;

/// <summary>Local notifications on "[notifications]": schedule and cancel reminders through the system's service.</summary>
public sealed class Notifications : Behaviour
{
    private static bool _initialized;

    /// <summary>Set on the stand-in that serves after a failed start: it schedules and cancels nothing.</summary>
    internal bool _silent;

    [ResetOnNewProcess]
    internal static void ResetProcess() => _initialized = false;

    public void SystemInit(GameObject settingsObject)
    {
        // Reminders that came due while the game was closed show now.
        LocalNotificationService.Attach();
        var settings = settingsObject != null ? settingsObject.GetComponent<Settings>() : null;
        if (settings != null && settings.BuildProfile.initNotificationsOnStart) Initialize();
    }

    public void Initialize() => _initialized = true;
    public bool IsInitialized() => _initialized;

    /// <summary>A notification with the app icon after <paramref name="time"/> seconds; returns the service's id (0: none scheduled).</summary>
    public int ScheduleNotification(float time, string title, string description)
    {
        if (!_initialized) Initialize();
        if (_silent) return 0;
        string icon = QvApi.Settings?.BuildProfile.icon ?? "";
        return LocalNotificationService.Schedule(time, title, description, icon, new Color(1f, 0f, 0f, 1f), LocalNotificationService.BellIcon, silent: false);
    }

    public void CancelAllNotifications()
    {
        if (!_initialized) Initialize();
        if (_silent) return;
        LocalNotificationService.CancelAll();
    }

    public void CancelNotification(int id)
    {
        if (!_initialized) Initialize();
        if (_silent) return;
        LocalNotificationService.Cancel(id);
    }
}
