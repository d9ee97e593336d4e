using Coaster.Engine;

namespace Coaster.Game.VrInput;

/// <summary>The scene component on a scene's VR camera; the latest one registers itself.</summary>
public sealed class UniversalVRViewer : Behaviour
{
    public static UniversalVRViewer? _instance;

    [ResetOnNewProcess]
    internal static void ResetProcess() => _instance = null;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
