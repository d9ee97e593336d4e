using Coaster.Engine;

namespace Coaster.Game.VrInput;

/// <summary>Head tracking of the stereo rig on phones without a gyroscope: pitch and roll from gravity, turning by sideways tilt.</summary>
public sealed class DimselAccelFallBack : Behaviour
{
    /// <summary>Degrees per second per g of sideways acceleration beyond the dead zone.</summary>
    public float rotationSpeed = 120f;
    public float deadZone = 0.07f;

    protected override void Update()
    {
        var a = PhoneSensors.Acceleration;
        // No reading: keep the last pose rather than turn upside down.
        if (a.sqrMagnitude < 1E-12f) return;
        float m = MathF.Sqrt(a.y * a.y + a.z * a.z);
        var e = transform.localEulerAngles;
        transform.localEulerAngles = new Vector3(MathF.Atan2(a.z, a.y) * Mathx.Rad2Deg + 180f, e.y, -MathF.Atan2(a.x, m) * Mathx.Rad2Deg);
        float x = a.x;
        if (x < -deadZone) transform.Rotate(Vector3.up, -((MathF.Abs(x) - deadZone) * Time.deltaTime * rotationSpeed), Space.Self);
        else if (x > deadZone) transform.Rotate(Vector3.up, (MathF.Abs(x) - deadZone) * Time.deltaTime * rotationSpeed, Space.Self);
    }
}
