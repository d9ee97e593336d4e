namespace Coaster.Engine;

/// <summary>
/// The device's rotation sensor. On the desktop it is emulated: holding the right mouse button
/// (or the I/J/K/L keys) turns the head; the attitude is the emulated head rotation.
/// </summary>
public sealed class Gyroscope
{
    public bool enabled { get; set; }
    public Quaternion attitude { get; internal set; } = Quaternion.identity;
    /// <summary>Degrees per second about x (pitch) and y (yaw).</summary>
    public Vector3 rotationRate { get; internal set; }
    public Vector3 rotationRateUnbiased => rotationRate;
    /// <summary>Gravity in g, in device axes: straight down when the device is level.</summary>
    public Vector3 gravity { get; internal set; } = new(0, -1, 0);
    public Vector3 userAcceleration { get; internal set; }
    public float updateInterval { get; set; } = 1f / 60f;
}
