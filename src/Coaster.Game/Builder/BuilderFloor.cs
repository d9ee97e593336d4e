using Coaster.Engine;

namespace Coaster.Game.Builder;

/// <summary>Keeps the support columns standing on the builder's ground as it moves with the lowest track point.</summary>
public sealed class BuilderFloor : Behaviour
{
    public TrackSupports? supports;
    private BuilderManager? _bm;

    protected override void Awake() => _bm = GetComponent<BuilderManager>();

    protected override void Update()
    {
        if (supports != null && _bm != null) supports.groundHeight = _bm.GetGroundLevel();
    }
}
