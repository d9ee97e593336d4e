/*
 * Lets bundles with scenery components load without the game by tying the kind names found in
 * content to small component classes. Register fills one BundleComponentKinds table and adds it to
 * the services a test passes in. The classes hold fields with default values and no scenery
 * behaviour; Blast alone has a method, which counts its calls.
 */
using Coaster.Engine;

namespace Coaster.Tests.Bundles;

/// <summary>
/// Stand-ins for the game's scenery kinds, registered under their names only so the shipped bundles
/// load in engine tests; their fields are the ones the content may name (a field off this list warns).
/// </summary>
public static class SceneryStandIns
{
    /// <summary>
    /// The values are written out, so reordering the names does not change what a stored number
    /// means.
    /// </summary>
    public enum Distribution { Random = 0, Start = 1, Mid = 2, End = 3, User = 4 }
    public enum DynamicMode { KeepFirst = 0, KeepAll = 1 }

    public sealed class Prop : Component
    {
        public bool ignoreTrackCollision;
        public List<Collider> colliders = new();
        public bool fallBackPositioning = true;
        public float fallBackHeight;
        public GameObject? lookAt;
        public float camDistance = 20f;
        public float camHeightOffset = 20f;
    }

    /// <summary>
    /// A common base for the three placements, so they can be looked up as one type; it is not
    /// registered itself.
    /// </summary>
    public abstract class Placement : Component { }

    public sealed class FixedPlacement : Placement
    {
        public bool grounded = true;
        public Vector3 fixedPosition;
    }

    public sealed class LoopPlacement : Placement
    {
        public float maxTrackHeight = -1f;
        public float minTrackHeight = -1f;
    }

    public sealed class SidePlacement : Placement
    {
        public Distribution distribution;
        public bool grounded = true;
        public float maxTrackHeight = -1f;
        public float horizontalDistanceFromTrack = 5f;
        public float verticalDistanceFromTrack;
        public bool alignWithTrack = true;
    }

    public sealed class Dynamic : Component
    {
        public bool placeBeforeProps = true;
        public DynamicMode mode;
        /// <summary>
        /// Starts empty and not null, so it can be looped over even when the content leaves the
        /// field out.
        /// </summary>
        public GameObject[] sceneryItems = Array.Empty<GameObject>();
    }

    public sealed class Events : Component
    {
        public Renderer? sceneryObject;
        public Collider? triggerCollider;
        public float distanceTrigger = 10f;
        public bool onlyActivateLineOfSight;
        public EventList OnEnterDistance = new();
        public EventList OnExitDistance = new();
        public EventList OnEnterCollider = new();
        public EventList OnExitCollider = new();
    }

    public sealed class Blast : Behaviour
    {
        public float blastRadius = 10f;
        public float blastForce = 250f;
        public float explosionUpwardPush = 1f;
        public int calls;

        /// <summary>
        /// Only counts, so a test can see that an event reached it without anything being blown
        /// apart.
        /// </summary>
        public void Explode() => calls++;
    }

    /// <summary>
    /// The strings must match the kinds written in the content, while the class names are free:
    /// TrackLoopPropPlacement, for example, creates a LoopPlacement.
    /// </summary>
    public static void Register(ServiceRegistry services)
    {
        var kinds = new BundleComponentKinds();
        kinds.Register<Prop>("SceneryProp");
        kinds.Register<FixedPlacement>("FixedPositionPropPlacement");
        kinds.Register<LoopPlacement>("TrackLoopPropPlacement");
        kinds.Register<SidePlacement>("TrackSidePropPlacement");
        kinds.Register<Dynamic>("DynamicScenery");
        kinds.Register<Events>("PlayerSceneryEvents");
        kinds.Register<Blast>("ExplodeWithFrameDelay");
        services.Add(kinds);
    }
}
