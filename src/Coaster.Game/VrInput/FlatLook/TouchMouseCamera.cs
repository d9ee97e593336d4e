namespace Coaster.Game.VrInput;

/// <summary>Looks around on the flat screen by dragging with the mouse or a finger.</summary>
public sealed class TouchMouseCamera : DragLook
{
}
