using Coaster.Engine;
using Coaster.Game.Framework;

namespace Coaster.Game.VrInput;

/// <summary>Mouse and axis look of the desktop emulator back-end.</summary>
public sealed class VREmulatorInput : Behaviour
{
    public float panSensitivity = 5f;
    public bool pressed;
#pragma warning disable IDE1006 // named as the framework's design names them
    public float last_x;
    public float last_y;
#pragma warning restore IDE1006

    protected override void Update()
    {
        var p = Input.mousePosition;
        if (Input.GetButtonDown(GameActions.Look)) { pressed = true; last_x = p.x; last_y = p.y; }
        else if (Input.GetButtonUp(GameActions.Look)) pressed = false;
        float dt = Time.deltaTime;
        if (pressed)
        {
            FlatLook.DragStep(transform, last_x, last_y, p, dt, panSensitivity);
            last_x = p.x;
            last_y = p.y;
            return;
        }
        float h = Input.GetAxis(GameActions.Horizontal), v = Input.GetAxis(GameActions.Vertical);
        if (h != 0f)
        {
            transform.Rotate(Vector3.down, h * dt * (panSensitivity * -10f), Space.Self);
            ZeroRoll();
        }
        if (v != 0f)
        {
            transform.Rotate(Vector3.left, v * dt * (panSensitivity * 10f), Space.Self);
            ZeroRoll();
        }
    }

    private void ZeroRoll()
    {
        var e = transform.localEulerAngles;
        transform.localEulerAngles = new Vector3(e.x, e.y, 0f);
    }
}
