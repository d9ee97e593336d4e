using Coaster.Engine;

namespace Coaster.Game.VrInput;

/// <summary>Turns its object by the rotation sensor (phones with a gyroscope).</summary>
public sealed class GyroCamera : Behaviour
{
    /// <summary>Add the parent's world rotation on top of the sensor's.</summary>
    public bool localRotation = true;
    public float initialYAngle;
    public float appliedGyroYAngle;
    public float calibrationYAngle;

    protected override void Start()
    {
        initialYAngle = transform.eulerAngles.y;
        if (SystemInfo.supportsGyroscope) Input.gyro.enabled = true;
        else enabled = false;
    }

    protected override void Update()
    {
        ApplyGyroRotation();
        ApplyCalibration();
    }

    public void ApplyGyroRotation()
    {
        transform.rotation = PhoneSensors.Attitude;
        transform.Rotate(0f, 0f, 180f, Space.Self);
        transform.Rotate(90f, 180f, 0f, Space.World);
        appliedGyroYAngle = transform.eulerAngles.y;
        if (localRotation && transform.parent is { } parent) transform.Rotate(parent.rotation.eulerAngles, Space.World);
    }

    public void ApplyCalibration() => transform.Rotate(0f, -calibrationYAngle, 0f, Space.World);

    /// <summary>From now on the current heading counts as the starting one.</summary>
    public void CalibrateYAngle() => calibrationYAngle = appliedGyroYAngle - initialYAngle;
}
