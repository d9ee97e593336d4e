namespace Coaster.Game.Framework;

/// <summary>The progress of a bundle load, 0 to 1; it keeps reporting the final value after the load has ended.</summary>
public abstract class Progress
{
    public abstract float GetProgress();
}
