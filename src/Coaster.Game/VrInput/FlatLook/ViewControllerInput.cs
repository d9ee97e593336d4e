using Coaster.Engine;
using Coaster.Game.Framework;

namespace Coaster.Game.VrInput;

/// <summary>Looks around on the flat screen with a controller's axes.</summary>
public sealed class ViewControllerInput : Behaviour
{
    /// <summary>Degrees per second at full deflection.</summary>
    public float speed = 10f;

    protected override void Update()
    {
        var input = QvApi.Input;
        float h = input.GetAxis(GameActions.Horizontal), v = input.GetAxis(GameActions.Vertical), dt = Time.deltaTime;
        transform.Rotate(Vector3.right, -(v * dt * speed), Space.Self);
        transform.Rotate(Vector3.up, h * dt * speed, Space.Self);
        var e = transform.localEulerAngles;
        transform.localEulerAngles = new Vector3(e.x, e.y, 0f);
    }
}
