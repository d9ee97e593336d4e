using Coaster.Engine;

namespace Coaster.Game.VrInput;

/// <summary>The gaze pointer of a scene's VR camera: a small white ring ahead of it, drawn over what it rests on.</summary>
public static class GazeReticle
{
    /// <summary>The ring's radii in crosshair units (the crosshair scales with its depth).</summary>
    public const float RingInner = 1.3f, RingOuter = 2f;

    /// <summary>Adds the crosshair to <paramref name="camera"/>; its viewer shows it only while VR is on.</summary>
    public static GazeCrosshair Create(Transform camera)
    {
        var ring = new GameObject("Crosshair");
        ring.transform.SetParent(camera, false);
        ring.transform.localPosition = new Vector3(0f, 0f, 2f);
        ring.AddComponent<MeshFilter>().sharedMesh = Primitives.Ring(RingInner, RingOuter, 32);
        ring.AddComponent<MeshRenderer>().sharedMaterial = new Material("Unlit/Color") { color = Color.white, renderQueue = RenderQueue.Overlay };
        var crosshair = camera.gameObject.AddComponent<GazeCrosshair>();
        crosshair.crosshair = ring.transform;
        return crosshair;
    }
}
