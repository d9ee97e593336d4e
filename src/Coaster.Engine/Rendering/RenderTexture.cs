namespace Coaster.Engine;

/// <summary>A texture cameras can draw into (with a depth buffer of the given bits) and materials or UI can show.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depth)
    {
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
        this.depth = depth;
    }

    public int depth { get; }
    public bool IsCreated() => !_destroyed;
    public bool Create() => true;
    public void Release() => version++;
    /// <summary>Contents need not be kept after use (the host may skip preserving them).</summary>
    public void DiscardContents() { }

    /// <summary>The render target that immediate drawing goes to; none is the window.</summary>
    public static RenderTexture? active { get => GL.Target; set => GL.Target = value; }
}
