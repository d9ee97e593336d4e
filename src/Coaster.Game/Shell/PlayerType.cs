namespace Coaster.Game.Shell;

/// <summary>How a channel item is played; read from its "player" tag in lower case.</summary>
public enum PlayerType
{
    UseDefault = 0,
    Surround360 = 1,
    StaticFullscreen = 2,
    Emulate2dTo360 = 3,
    Cinema360 = 4,
    Plane360 = 5,
    Club360 = 6,
}
