using Coaster.Engine;

namespace Coaster.Game.Framework;

/// <summary>
/// How the entry object makes the components it hands out from the subsystems above the framework: each
/// puts its component on the child object it is given (or finds the one there). The game's composition
/// registers one with every engine; a test may register its own first.
/// </summary>
public sealed class QvApiParts
{
    public required Func<GameObject, IAds> Ads { get; init; }
    public required Func<GameObject, IControlInput> Input { get; init; }
    public required Func<GameObject, IVRSystem> VR { get; init; }
    /// <summary>The scene's VR viewer, which the start dialog hangs in front of in VR; none without one.</summary>
    public Func<Transform?>? VRHead { get; init; }
    /// <summary>Runs at the end of an Init that made every part (the cross-promotion feed fills here).</summary>
    public Action? Started { get; init; }
}
