namespace Coaster.Game.Builder;

/// <summary>What the builder scene is doing: laying track, riding it to try it, playing a ride, or waiting for content.</summary>
public enum WUXViewMode
{
    Editor = 0,
    Preview = 1,
    Play = 2,
    Loading = 3,
}
