/*
 * Advances an angle by elapsed time, so the orbit's speed does not depend on the frame rate.
 */
namespace Coaster.Engine.Demo;

/// <summary>Circles a point at a fixed height, always looking at it.</summary>
public sealed class OrbitCamera : Behaviour
{
    public Vector3 center = Vector3.zero;
    public float radius = 12f;
    public float height = 5f;
    public float degreesPerSecond = 12f;
    private float _angle = 30f;

    protected internal override void Update()
    {
        _angle += degreesPerSecond * Time.deltaTime;
        // At angle 0 the offset is (0, 0, -radius), which puts the camera on the centre's -z side.
        var offset = Quaternion.Euler(0f, _angle, 0f) * new Vector3(0f, 0f, -radius);
        transform.position = center + offset + Vector3.up * height;
        transform.LookAt(center + Vector3.up);
    }
}
