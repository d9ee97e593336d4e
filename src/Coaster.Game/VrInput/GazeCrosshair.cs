using Coaster.Engine;

namespace Coaster.Game.VrInput;

/// <summary>The gaze reticle, as far as the VR system switches it: its visible object and the on/off flag.</summary>
public sealed class GazeCrosshair : Behaviour
{
    /// <summary>The visible crosshair object.</summary>
    public Transform? crosshair;
#pragma warning disable IDE1006 // named as the framework's design names them
    /// <summary>The VR system's switch; showing alone cannot bring back a disabled crosshair.</summary>
    public bool _enabled = true;
#pragma warning restore IDE1006

    /// <summary>The crosshair object is active exactly when <paramref name="visible"/> and the switch are both on.</summary>
    public void ShowCrosshair(bool visible)
    {
        if (crosshair != null) crosshair.gameObject.SetActive(visible && _enabled);
    }

    public void EnableCrosshair(bool turnOn)
    {
        _enabled = turnOn;
        ShowCrosshair(turnOn);
    }

    public bool IsEnabled() => _enabled;

    public bool IsVisible() => crosshair != null && crosshair.gameObject.activeSelf && _enabled;
}
