namespace Coaster.Game.Online;

/// <summary>Which copy of a ride draft is current.</summary>
public enum RESOLVE_DATA_VERSION
{
    LOCAL = 0,
    SERVER = 1,
    UNAVAILABLE = 2,
}
