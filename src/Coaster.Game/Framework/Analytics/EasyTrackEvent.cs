/*
 * Forwards event names to the shared analytics facade, once at start if so configured and on each
 * call of TrackEvent.
 */
using Coaster.Engine;

namespace Coaster.Game.Framework;

/// <summary>Sends one analytics event from a scene without code.</summary>
public sealed class EasyTrackEvent : Behaviour
{
    public EventAction actionAtStart = EventAction.None;
    public string eventName = "";

    protected override void Start()
    {
        if (actionAtStart == EventAction.TrackEvent && !string.IsNullOrEmpty(eventName)) QvApi.Analytics.TrackEvent(eventName);
    }

    /// <summary>
    /// Sends the argument, not the eventName field.
    /// </summary>
    public void TrackEvent(string eventN) => QvApi.Analytics.TrackEvent(eventN);
}
