using Coaster.Engine;

namespace Coaster.Game.Builder;

/// <summary>
/// A developer aid of the builder scene: marks the centre of its object's segment while a scene is edited. The game
/// has no scene editor, so at run time it only takes its segment and draws nothing.
/// </summary>
public sealed class TrackTesting : Behaviour
{
    private TrackSegment? _t;

    internal TrackSegment? Segment => _t;

    protected override void Start() => _t = GetComponent<TrackSegment>();
}
