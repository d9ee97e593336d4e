using Coaster.Engine;

namespace Coaster.Game.VrInput;

/// <summary>The stereo viewer rig template "DimselCamera": its camera and controller, set for a cardboard-style viewer.</summary>
public static class DimselRig
{
    public static void RegisterTemplate() => Resources.RegisterTemplate(VRSystemDimselVR.RigTemplate, Build);

    private static GameObject Build()
    {
        var go = new GameObject(VRSystemDimselVR.RigTemplate);
        go.AddComponent<Camera>();
        var controller = go.AddComponent<DimselController>();
        // Barrel and chromatic correction on, the whole screen.
        controller.deviceConfig = DimselDevice.GetConfig(Device.CARDBOARD);
        controller.crosshairsEnabled = false;
        return go;
    }
}
