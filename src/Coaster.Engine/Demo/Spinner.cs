namespace Coaster.Engine.Demo;

/// <summary>Turns its object about an axis at a steady rate.</summary>
public sealed class Spinner : Behaviour
{
    public Vector3 axis = Vector3.up;
    public float degreesPerSecond = 45f;

    protected internal override void Update() => transform.Rotate(axis, degreesPerSecond * Time.deltaTime, Space.World);
}
