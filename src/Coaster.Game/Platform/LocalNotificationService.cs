using Coaster.Engine;

namespace Coaster.Game.Platform;

/// <summary>
/// Our stand-in for the system's local-notification service, over the <see cref="LocalNotificationCenter"/>
/// registered with the engine (one on the data folder and the machine's clock when the host registered none).
/// </summary>
public static class LocalNotificationService
{
    public const string FileName = LocalNotificationCenter.FileName;
    public const string BellIcon = "notify_icon_small";

    private static LocalNotificationCenter Center =>
        Engine.Engine.Current.Services.AddIfMissing(static () => new LocalNotificationCenter(Application.persistentDataPath));

    public static IReadOnlyList<ScheduledNotification> Pending => Center.Pending;

    /// <summary>Keeps a reminder that is due after <paramref name="delaySeconds"/>; returns its id.</summary>
    public static int Schedule(double delaySeconds, string title, string text, string icon, Color smallIconColor, string smallIcon, bool silent) =>
        Center.Schedule(delaySeconds, title, text, icon, smallIconColor, smallIcon, silent);

    public static void Cancel(int id) => Center.Cancel(id);

    public static void CancelAll() => Center.CancelAll();

    /// <summary>Joins the frame loop of the running engine once, so due reminders show.</summary>
    public static void Attach()
    {
        var engine = Engine.Engine.Current;
        if (engine.GetSystem<NotificationDelivery>() is null) engine.AddSystem(new NotificationDelivery());
        ShowDue();
    }

    /// <summary>Shows and drops every reminder whose time has come.</summary>
    public static void ShowDue() => Center.ShowDue();
}
