using Coaster.Engine;

namespace Coaster.Game.VrInput;

/// <summary>The input facade on "[input]", as far as start-up needs it for now.</summary>
public sealed class ControlInput : Behaviour
{
    /// <summary>The input-mapping package drives the UI; the desktop has none, so the standard module serves.</summary>
    public bool mappedInputOn;

    public void SystemInit(GameObject settingsObject) { }

    /// <summary>A named axis; the engine's bindings answer until the mapped input comes.</summary>
    public float GetAxis(string name) => Input.GetAxis(name);
}
