namespace Coaster.Engine;

public enum GraphicsCommandKind { Clear = 0, DrawMesh = 1 }

/// <summary>
/// One immediate drawing step recorded in a camera's post-render, with all the state it needs:
/// the window host replays them in order; headless they are only kept.
/// </summary>
public sealed class GraphicsCommand
{
    public GraphicsCommandKind Kind { get; init; }
    /// <summary>The render target; null is the window.</summary>
    public RenderTexture? Target { get; init; }
    /// <summary>Pixels of the target, bottom-left origin.</summary>
    public Rect Viewport { get; init; }

    public bool ClearColor { get; init; }
    public bool ClearDepth { get; init; }
    public Color Color { get; init; }
    public float Depth { get; init; } = 1f;

    public Mesh? Mesh { get; init; }
    /// <summary>A copy of the material as it was when its pass was set.</summary>
    public Material? Material { get; init; }
    public Matrix4x4 Projection { get; init; } = Matrix4x4.identity;
    public Matrix4x4 ModelView { get; init; } = Matrix4x4.identity;
    public Matrix4x4 Model { get; init; } = Matrix4x4.identity;

    public override string ToString() => Kind == GraphicsCommandKind.Clear
        ? $"Clear(color: {ClearColor}, depth: {ClearDepth}) on {Target?.name ?? "window"}"
        : $"DrawMesh({Mesh?.name}, {Material?.shader}) on {Target?.name ?? "window"} at {Viewport}";
}
