using Coaster.Engine;
using Coaster.Game.Framework;

namespace Coaster.Game.VrInput;

/// <summary>On the demo's camera: drag to look on the flat screen, head tracking only in VR, so the two never fight.</summary>
public sealed class VrDemoLookSwitch : Behaviour
{
    protected override void LateUpdate() => Apply();

    protected override void Update() => Apply();

    private void Apply()
    {
        bool vr = QvApi.IsInitDone() && QvApi.VR.IsVREnabled();
        if (GetComponent<TouchMouseCamera>() is { } drag) drag.enabled = !vr;
        // A gyro camera that found no sensor stays off.
        if (GetComponent<GyroCamera>() is { } gyro) gyro.enabled = vr && SystemInfo.supportsGyroscope;
        if (GetComponent<DimselAccelFallBack>() is { } accel) accel.enabled = vr;
    }
}
