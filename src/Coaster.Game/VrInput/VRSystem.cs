using Coaster.Engine;

namespace Coaster.Game.VrInput;

/// <summary>The VR system facade on "[vr]", as far as start-up needs it for now: the no-VR back-end.</summary>
public sealed class VRSystem : Behaviour
{
    /// <summary>Name of the VR back-end in use.</summary>
    public string vrSystem = "none";

    public void SystemInit(GameObject settingsObject) { }

    public bool IsVREnabled() => false;
}
