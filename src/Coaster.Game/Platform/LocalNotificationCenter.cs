using System.Globalization;
using Coaster.Engine;
using Newtonsoft.Json;

namespace Coaster.Game.Platform;

/// <summary>
/// The local-notification stand-in. Scheduled reminders live in "notifications.json" in the data
/// folder, so one set in an earlier run still comes; a due one shows as a toast while the game runs,
/// or at the next start. Due times are compared with <see cref="UtcNow"/>, a clock tests move.
/// </summary>
public sealed class LocalNotificationCenter(string folder, Func<DateTime>? utcNow = null)
{
    public const string FileName = "notifications.json";

    private readonly List<string> _shown = new();

    /// <summary>The wall clock the service compares due times with.</summary>
    public Func<DateTime> UtcNow { get; set; } = utcNow ?? (() => DateTime.UtcNow);

    /// <summary>Texts of the reminders shown in this process.</summary>
    public IReadOnlyList<string> Shown => _shown;

    public string FilePath => Path.Combine(folder, FileName);

    private sealed class Store
    {
        public int nextId = 1;
        public List<ScheduledNotification> pending = new();
    }

    public IReadOnlyList<ScheduledNotification> Pending => Read().pending;

    /// <summary>Keeps a reminder that is due after <paramref name="delaySeconds"/>; returns its id.</summary>
    public int Schedule(double delaySeconds, string title, string text, string icon, Color smallIconColor, string smallIcon, bool silent)
    {
        var store = Read();
        var n = new ScheduledNotification
        {
            id = store.nextId++,
            title = title ?? "",
            text = text ?? "",
            dueUtc = UtcNow().AddSeconds(delaySeconds).ToString("o", CultureInfo.InvariantCulture),
            icon = icon,
            smallIconColor = new[] { smallIconColor.r, smallIconColor.g, smallIconColor.b, smallIconColor.a },
            smallIcon = smallIcon,
            silent = silent,
        };
        store.pending.Add(n);
        Write(store);
        return n.id;
    }

    public void Cancel(int id)
    {
        var store = Read();
        if (store.pending.RemoveAll(n => n.id == id) > 0) Write(store);
    }

    public void CancelAll()
    {
        var store = Read();
        if (store.pending.Count == 0) return;
        store.pending.Clear();
        Write(store);
    }

    /// <summary>Shows and drops every reminder whose time has come.</summary>
    public void ShowDue()
    {
        var store = Read();
        var now = UtcNow();
        var due = store.pending.Where(n => !DateTime.TryParse(n.dueUtc, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t) || t <= now).ToList();
        if (due.Count == 0) return;
        store.pending.RemoveAll(due.Contains);
        Write(store);
        foreach (var n in due)
        {
            string message = n.text.Length == 0 ? n.title : n.title.Length == 0 ? n.text : n.title + ": " + n.text;
            _shown.Add(message);
            PlatformToast.Show(message, 5f);
        }
    }

    private Store Read()
    {
        try
        {
            if (!File.Exists(FilePath)) return new Store();
            return JsonConvert.DeserializeObject<Store>(File.ReadAllText(FilePath)) ?? new Store();
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"[quorvex] notifications file unreadable, starting empty: {e.Message}");
            return new Store();
        }
    }

    private void Write(Store store)
    {
        try
        {
            Directory.CreateDirectory(folder);
            string tmp = FilePath + ".tmp";
            File.WriteAllText(tmp, JsonConvert.SerializeObject(store, Formatting.Indented));
            File.Move(tmp, FilePath, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"[quorvex] notifications file not written: {e.Message}");
        }
    }
}
