namespace Coaster.Game.VrInput;

/// <summary>The built-in lens viewer configurations.</summary>
public enum Device
{
    DEFAULT = 0,
    ALTERGAZE = 1,
    CARDBOARD = 2,
    FIREFLY = 3,
}
