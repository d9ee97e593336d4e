using Coaster.Engine;

namespace Coaster.Game.Shell;

/// <summary>Turns its object about its own up axis, 10 degrees a second.</summary>
public sealed class Rotate : Behaviour
{
    public const float DegreesPerSecond = 10f;

    protected override void Update() => transform.Rotate(0f, DegreesPerSecond * Time.deltaTime, 0f);
}
