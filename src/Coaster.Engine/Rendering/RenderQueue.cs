namespace Coaster.Engine;

/// <summary>Values of <see cref="Material.renderQueue"/>: overlay meshes are drawn last in a camera, over everything.</summary>
public static class RenderQueue
{
    public const int Geometry = 2000;
    public const int Transparent = 3000;
    /// <summary>Drawn after the camera's scene and world-space canvases, never hidden by them (reticles).</summary>
    public const int Overlay = 4000;
}
