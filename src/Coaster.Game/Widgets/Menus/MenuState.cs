namespace Coaster.Game.Widgets;

/// <summary>What the menus keep for one process (one engine) beyond the ride caches.</summary>
public sealed class MenuState
{
    /// <summary>A damaged legacy store is reported once, not on every menu.</summary>
    internal bool legacyStoreWarned;
    /// <summary>The app-update answer is acted on once per process, however often the menu opens.</summary>
    public bool updateHandled;
    /// <summary>The main menu's last tab: 0 Featured, 1 the builder page, 2 More. Not kept on the device.</summary>
    public int lastTab;

    public static MenuState Current => Engine.Engine.Current.Services.AddIfMissing(static () => new MenuState());
}
