namespace Coaster.Engine;

/// <summary>
/// Where a track being laid has got to and how it points: pitch, yaw and roll in degrees. <see cref="Arc"/> moves
/// it on by one piece of constant turning, the step every track laid by heading takes.
/// </summary>
public struct TrackHeading
{
    public Vector3 position;
    public float pitch, yaw, roll;

    public TrackHeading(Vector3 position) => this.position = position;

    public readonly Quaternion Rotation => Quaternion.Euler(pitch, yaw, roll);

    /// <summary>
    /// Along an arc of constant turning over <paramref name="length"/> metres to <paramref name="pitchTo"/> and
    /// <paramref name="rollTo"/>, turning the yaw by <paramref name="yawBy"/>, and moved sideways by
    /// <paramref name="shift"/> metres to the right of the heading it started from.
    /// </summary>
    public void Arc(float length, float pitchTo, float yawBy, float rollTo, float shift = 0f)
    {
        const int steps = 32;
        float p0 = pitch, y0 = yaw;
        var pos = position;
        for (int i = 0; i < steps; i++)
        {
            float k = (i + 0.5f) / steps;
            pos += Quaternion.Euler(Mathx.LerpUnclamped(p0, pitchTo, k), y0 + yawBy * k, 0f) * Vector3.forward * (length / steps);
        }
        position = pos + Quaternion.Euler(0f, y0, 0f) * Vector3.right * shift;
        pitch = pitchTo;
        yaw += yawBy;
        roll = rollTo;
    }

    /// <summary>The heading's rotation with its forward leaning sideways by a slope (metres to the right per metre ahead).</summary>
    public readonly Quaternion Sloped(float slope)
    {
        var turn = Rotation;
        var right = Quaternion.Euler(0f, yaw, 0f) * Vector3.right;
        return Quaternion.LookRotation(turn * Vector3.forward + right * slope, turn * Vector3.up);
    }
}
