/*
 * Keeps one counter per item in Preferences and derives both the reminder and the statistics from
 * those counters. DoneThat raises a counter and, if asked, runs GenerateNotification, which drops
 * the pending notification, picks the first entry of Reminders with a count of zero and schedules
 * it. The pick is then stored under PrefNotification and sent with the counts as user properties.
 * No state is held in memory, so each call reads the counters afresh.
 */
using System.Globalization;
using Coaster.Engine;

namespace Coaster.Game.Framework;

/// <summary>
/// Counts notable things the player has done and keeps one reminder pending: a day after the
/// latest recorded item, for the first featured thing not yet done.
/// </summary>
public static class DoneThatAPI
{
    /// <summary>
    /// The item texts double as preference keys, so changing one makes its stored count read as 0
    /// again.
    /// </summary>
    public const string DONE_VISIT_WUX_TAB = "wuxtab";
    public const string DONE_VISIT_VIDEO_TAB = "videotab";
    public const string DONE_WUXVIEW = "wuxview";
    public const string DONE_WUXCREATE = "wuxcreate";
    public const string DONE_VIDEDORIDE = "videoride";
    public const string DONE_3DSTEEL = "3dsteelrunner";
    public const string DONE_3DMUSIC = "3dmusic";
    public const string DONE_3DFANTASY = "3dfantasy";
    /// <summary>
    /// The delay handed to the scheduler: 24 * 60 * 60 seconds.
    /// </summary>
    public const float UPDATETIME = 86400f;
    public const string PrefNotification = "done.noti";

    /// <summary>The reminder items in the order they are suggested, with their notification texts.</summary>
    public static readonly (string item, string title, string text)[] Reminders =
    {
        (DONE_WUXCREATE, "Coaster Builder", "Create your own roller coaster now!"),
        (DONE_WUXVIEW, "Check new rides", "Have a look at some rides created by other users."),
        (DONE_3DSTEEL, "Vadid Azerav", "You haven't seen this awesome ride yet!"),
        (DONE_3DMUSIC, "Rurid Ariraz Ozizuzo", "You haven't seen this musical ride yet!"),
        (DONE_3DFANTASY, "Rivudid Azor", "An exclusive ride you haven't seen yet!"),
    };

    /// <summary>Counts the item (reaching storage with the next save) and, with <paramref name="genNoties"/>, renews the reminder.</summary>
    public static void DoneThat(string doneItem, bool genNoties)
    {
        // The count must rise before the reminder is renewed, or the item just done could be
        // suggested again.
        Preferences.SetInt(doneItem, GetDoneCount(doneItem) + 1);
        if (genNoties) GenerateNotification();
    }

    public static int GetDoneCount(string doneItem) => Preferences.GetInt(doneItem, 0);

    public static bool IsDone(string doneItem) => GetDoneCount(doneItem) > 0;

    public static void GenerateNotification()
    {
        // Cancels every notification, not just the reminder, so others scheduled through the same
        // service are lost too.
        QvApi.Notifications.CancelAllNotifications();
        ClearNotificationPref();
        // Letter case is ignored, so "True" also counts as on; any other text than "true" turns
        // the reminders off.
        bool remindersOn = QvApi.Settings.GetVariable("localNotifications", "true").ToLowerInvariant() == "true";
        string chosen = "";
        foreach (var (item, title, text) in Reminders)
        {
            if (GetDoneCount(item) > 0) continue;
            // Chosen even with reminders off, so the statistics still name the tip. With
            // "wuxcreate" at 1 and "wuxview" at 0, the choice is "wuxview"; with all five done it
            // stays empty.
            chosen = item;
            if (remindersOn) QvApi.Notifications.ScheduleNotification(UPDATETIME, title, text);
            break;
        }
        StoreNotificationPref(chosen);
    }

    public static void StoreNotificationPref(string item)
    {
        Preferences.SetString(PrefNotification, item);
        SetTrackStats(item);
    }

    public static void ClearNotificationPref() => Preferences.SetString(PrefNotification, "");

    public static void SetTrackStats(string notDoneTip)
    {
        foreach (var (name, value) in TrackStats(notDoneTip)) QvApi.Analytics.TrackUserProperty(name, value);
    }

    /// <summary>The user properties the statistics report, in order.</summary>
    public static IReadOnlyList<(string name, string value)> TrackStats(string notDoneTip)
    {
        static string Count(string item) => GetDoneCount(item).ToString(CultureInfo.InvariantCulture);
        // The three featured rides are reported as one sum: counts of 2, 0 and 1 give "3".
        int rides = GetDoneCount(DONE_3DSTEEL) + GetDoneCount(DONE_3DMUSIC) + GetDoneCount(DONE_3DFANTASY);
        return new[]
        {
            ("Done_wuxtab", Count(DONE_VISIT_WUX_TAB)),
            ("Done_videotab", Count(DONE_VISIT_VIDEO_TAB)),
            ("Done_wuxview", Count(DONE_WUXVIEW)),
            ("Done_wuxcreate", Count(DONE_WUXCREATE)),
            ("Done_videoride", Count(DONE_VIDEDORIDE)),
            ("Done_3dride", rides.ToString(CultureInfo.InvariantCulture)),
            ("NotDone_Tip", notDoneTip ?? ""),
        };
    }
}
