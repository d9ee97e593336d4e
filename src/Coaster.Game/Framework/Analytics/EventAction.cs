namespace Coaster.Game.Framework;

/// <summary>What an <see cref="EasyTrackEvent"/> does when it starts.</summary>
public enum EventAction
{
    None = 0,
    TrackEvent = 1,
}
