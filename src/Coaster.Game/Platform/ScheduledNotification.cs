namespace Coaster.Game.Platform;

/// <summary>A reminder the local-notification service keeps until it is due or cancelled.</summary>
public sealed class ScheduledNotification
{
    public int id;
    public string title = "";
    public string text = "";
    /// <summary>When it is due, UTC, in the round-trip text form.</summary>
    public string dueUtc = "";
    public string icon = "";
    public float[] smallIconColor = { 1f, 0f, 0f, 1f };
    public string smallIcon = "";
    public bool silent;
}
