using Coaster.Engine;

namespace Coaster.Game.VrInput;

/// <summary>Mouse look while left Alt is held (dormant).</summary>
public sealed class DimselGyroEmulator : Behaviour
{
    public float yaw;
    public float pitch;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.LeftAlt))
        {
            var e = transform.eulerAngles;
            yaw = e.y;
            pitch = e.x > 180f ? e.x - 360f : e.x;
        }
        if (!Input.GetKey(KeyCode.LeftAlt)) return;
        float dt = Time.deltaTime;
        yaw += Input.GetAxis("Mouse X") * 300f * dt;
        pitch = Math.Clamp(pitch - Input.GetAxis("Mouse Y") * 300f * dt, -80f, 80f);
        transform.rotation = Quaternion.Euler(pitch, yaw, 0f);
    }
}
