namespace Coaster.Game.Platform;

/// <summary>The advertising-id stand-in: the desktop has none, so it answers "" unless a test gives it one; it counts the requests.</summary>
public sealed class AdvertisingIdSource
{
    public string Id { get; init; } = "";
    public bool TrackingEnabled { get; init; }
    public int Requests { get; private set; }

    /// <summary>Answers on a later frame with (id, tracking enabled, error text).</summary>
    public void Request(Action<string, bool, string> answer)
    {
        Requests++;
        Engine.Engine.Current.MainThread.Post(() => answer(Id, TrackingEnabled, ""));
    }
}
