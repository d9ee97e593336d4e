using Coaster.Game.Framework;

namespace Coaster.Game.Builder;

/// <summary>The progress of loads run one after another, rising from 0 to 1 across the whole sequence.</summary>
public sealed class AggregatedProgress : Progress
{
    public Progress? current;
    public float totalCount = 1f;
    public float step;
    public bool done;

    public override float GetProgress()
    {
        if (done) return 1f;
        if (current is null) return 0f;
        return (step + current.GetProgress()) / totalCount;
    }
}
