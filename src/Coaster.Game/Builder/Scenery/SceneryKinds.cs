using Coaster.Engine;

namespace Coaster.Game.Builder;

/// <summary>The builder's component kinds that bundles may name; registered when the game's scenes are.</summary>
public static class SceneryKinds
{
    public static void Register(BundleComponentKinds kinds)
    {
        kinds.Register<SceneryProp>("SceneryProp");
        kinds.Register<FixedPositionPropPlacement>("FixedPositionPropPlacement");
        kinds.Register<TrackLoopPropPlacement>("TrackLoopPropPlacement");
        kinds.Register<TrackSidePropPlacement>("TrackSidePropPlacement");
        kinds.Register<DynamicScenery>("DynamicScenery");
        kinds.Register<PlayerSceneryEvents>("PlayerSceneryEvents");
        kinds.Register<ExplodeWithFrameDelay>("ExplodeWithFrameDelay");
    }
}
