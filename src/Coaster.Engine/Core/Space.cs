namespace Coaster.Engine;

/// <summary>Whether a turn or move is about the object's own axes or the world's.</summary>
public enum Space
{
    World = 0,
    Self = 1,
}
