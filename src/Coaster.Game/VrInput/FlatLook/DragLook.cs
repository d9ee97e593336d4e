using Coaster.Engine;
using Coaster.Game.Framework;

namespace Coaster.Game.VrInput;

/// <summary>Looks around on the flat screen by dragging with the mouse or a finger: the one drag look behind the look components.</summary>
public abstract class DragLook : Behaviour
{
    /// <summary>Degrees per pixel of pointer travel per second of frame time.</summary>
    public float panSensitivity = 5f;
    public bool pressed;
#pragma warning disable IDE1006 // named as the framework's design names them
    public float last_y;
    public float last_x;
#pragma warning restore IDE1006

    protected override void Update()
    {
        var p = Input.mousePosition;
        if (Input.GetButtonDown(GameActions.Look)) { pressed = true; last_x = p.x; last_y = p.y; }
        else if (Input.GetButtonUp(GameActions.Look)) pressed = false;
        if (!pressed) return;
        FlatLook.DragStep(transform, last_x, last_y, p, Time.deltaTime, panSensitivity);
        last_x = p.x;
        last_y = p.y;
    }
}
