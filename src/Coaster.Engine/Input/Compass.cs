namespace Coaster.Engine;

/// <summary>The heading sensor; on the desktop it follows the emulated head's yaw.</summary>
public sealed class Compass
{
    public bool enabled { get; set; }
    /// <summary>Degrees clockwise from north, 0..360.</summary>
    public float trueHeading { get; internal set; }
    public float magneticHeading => trueHeading;
    public float headingAccuracy => 1f;
    public Vector3 rawVector => new(MathF.Sin(trueHeading * Mathx.Deg2Rad), 0, MathF.Cos(trueHeading * Mathx.Deg2Rad));
}
