using Coaster.Engine;

namespace Coaster.Game.VrInput;

/// <summary>The drag-look step the flat-screen look components share.</summary>
public static class FlatLook
{
    /// <summary>Pitch about the negated own right axis, yaw about world down, then the roll taken out.</summary>
    public static void DragStep(Transform t, float lastX, float lastY, Vector3 pointer, float dt, float sensitivity)
    {
        t.Rotate(-t.right, (lastY - pointer.y) * dt * sensitivity, Space.World);
        t.Rotate(Vector3.down, (pointer.x - lastX) * dt * sensitivity, Space.World);
        var e = t.eulerAngles;
        t.eulerAngles = new Vector3(e.x, e.y, 0f);
    }
}
