using Coaster.Engine;

namespace Coaster.Game.Framework;

/// <summary>The progress of opening a bundle file that ships with the game.</summary>
public sealed class LoadFileProgress : Progress
{
    private readonly AsyncOperation? _r;

    /// <param name="r">The load; null for a name that was refused before any load began (reads as finished).</param>
    public LoadFileProgress(AsyncOperation? r) => _r = r;

    public override float GetProgress() => _r is null ? 1f : _r.isDone ? 1f : _r.progress;
}
