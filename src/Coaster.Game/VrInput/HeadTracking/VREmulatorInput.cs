using Coaster.Engine;
using Coaster.Game.Framework;

namespace Coaster.Game.VrInput;

/// <summary>Mouse and axis look of the desktop emulator back-end: the drag look, and the axes while no drag is held.</summary>
public sealed class VREmulatorInput : DragLook
{
    protected override void Update()
    {
        base.Update();
        if (pressed) return;
        float dt = Time.deltaTime;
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
