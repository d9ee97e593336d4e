/*
 * Adds mouse movement to a yaw and pitch while the button is held, and writes them as a world
 * rotation without roll.
 */
using Coaster.Engine;
using Coaster.Game.Framework;

namespace Coaster.Game.VrInput;

/// <summary>Mouse look while left Alt is held (dormant).</summary>
public sealed class DimselGyroEmulator : Behaviour
{
    public float yaw;
    public float pitch;

    protected override void Update()
    {
        if (Input.GetButtonDown(GameActions.DimselMouseLook))
        {
            var e = transform.eulerAngles;
            yaw = e.y;
            // An angle of 350 becomes -10, so the clamp to -80..80 below keeps it instead of
            // jumping to 80.
            pitch = e.x > 180f ? e.x - 360f : e.x;
        }
        if (!Input.GetButton(GameActions.DimselMouseLook)) return;
        float dt = Time.deltaTime;
        yaw += Input.GetAxis(GameActions.MouseX) * 300f * dt;
        pitch = Math.Clamp(pitch - Input.GetAxis(GameActions.MouseY) * 300f * dt, -80f, 80f);
        transform.rotation = Quaternion.Euler(pitch, yaw, 0f);
    }
}
