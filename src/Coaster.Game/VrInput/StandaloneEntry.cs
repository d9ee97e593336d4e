using Coaster.Engine;
using Coaster.Engine.InputMapping;
using Coaster.Game.Framework;

namespace Coaster.Game.VrInput;

/// <summary>
/// A scene started on its own (a test, <c>--scene</c>) makes what the first scene would have left: the framework's
/// entry object and the input-mapping manager, so its screens take the same input (gaze in VR included) as on the road.
/// </summary>
public static class StandaloneEntry
{
    public static void Ensure()
    {
        if (QvApi.Instance != null) return;
        if (EngineObject.FindObjectOfType<InputManager>() == null) new GameObject(VrDemoScene.InputMappingObjectName).AddComponent<InputManager>();
        new GameObject("[quorvex]").AddComponent<QvApi>().actionReady = ActionReady.Nothing;
    }
}
