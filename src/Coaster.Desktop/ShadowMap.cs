using System.Numerics;
using Raylib_cs;

namespace Coaster.Desktop;

/// <summary>
/// The sun's shadow map: one depth texture holding <see cref="ShadowCascades.Count"/> squares side by
/// side, each drawn from the light over a nested slice of the camera's view (the finest nearest) and
/// kept from frame to frame but where its casters change, and the matrix that takes world points
/// (renderer frame) into the finest; the others are that square scaled and shifted. The lit shader
/// reads it through its material's second map.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    /// <summary>How far along the light the box reaches either side of its centre, metres.</summary>
    public const float DepthReach = 150f;

    private readonly uint _fbo;
    private readonly uint _depth;
    private readonly Shader _shader;
    private readonly Material _material;
    private readonly ShadowCascades _cascades;
    private readonly ShadowCasterArea[] _casters = new ShadowCasterArea[ShadowCascades.Count];
    private readonly Matrix4x4[] _projections = new Matrix4x4[ShadowCascades.Count];

    public ShadowMap(int size)
    {
        Size = size;
        _cascades = new ShadowCascades(size);
        for (int i = 0; i < _casters.Length; i++) _casters[i] = new ShadowCasterArea();
        _fbo = Rlgl.LoadFramebuffer();
        _depth = Rlgl.LoadTextureDepth(size * ShadowCascades.Count, size, false);
        Rlgl.FramebufferAttach(_fbo, _depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Ready = Rlgl.FramebufferComplete(_fbo);
        _shader = Raylib.LoadShaderFromMemory(LitShader.DepthVertex, LitShader.DepthFragment);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>Texels a side of one square.</summary>
    public int Size { get; }
    /// <summary>False when the driver refused the depth-only target: no shadows then.</summary>
    public bool Ready { get; }
    public Matrix4x4 View => _cascades.View;
    /// <summary>World (renderer frame) to the finest square's clip space.</summary>
    public Matrix4x4 LightViewProjection => Raymath.MatrixMultiply(View, _projections[0]);
    public Texture2D Texture => new() { Id = _depth, Width = Size * ShadowCascades.Count, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
    /// <summary>One texel of a square in its texture coordinates.</summary>
    public float Texel => 1f / Size;
    /// <summary>One texel of the finest square, metres.</summary>
    public float TexelSize => _cascades.TexelSize(0);
    /// <summary>Metres of light depth the map's 0..1 spans.</summary>
    public static float DepthRange => 2f * DepthReach;

    /// <summary>
    /// Square <paramref name="i"/>'s coordinates from the finest one's: scale (x) and shift (y, z),
    /// so a point's place in it is finest * x + (y, z).
    /// </summary>
    public Vector3 CascadeFromFinest(int i)
    {
        var c0 = _cascades.Centre(0);
        float h0 = _cascades.Half(0), hi = _cascades.Half(i);
        var ci = _cascades.Centre(i);
        return new Vector3(h0 / hi, (c0.X - ci.X - h0 + hi) / (2f * hi), (c0.Y - ci.Y - h0 + hi) / (2f * hi));
    }

    /// <summary>
    /// Places the squares around a camera at <paramref name="eye"/> (renderer frame: its axes, the
    /// tangents of its half angles, its near plane) out to <paramref name="distance"/> metres. Each
    /// square takes all it covers, not only what lies over this frame's view: it is kept while the
    /// camera moves within its step.
    /// </summary>
    public void Fit(Vector3 eye, Vector3 forward, float tanH, float tanV, float near, Vector3 lightDir, float distance)
    {
        _cascades.Fit(eye, forward, tanH, tanV, near, lightDir, distance);
        float zc = _cascades.DepthCentre;
        for (int i = 0; i < ShadowCascades.Count; i++)
        {
            var c = _cascades.Centre(i);
            float h = _cascades.Half(i);
            _projections[i] = Raymath.MatrixOrtho(c.X - h, c.X + h, c.Y - h, c.Y + h, -zc - DepthReach, -zc + DepthReach);
            _casters[i].Reset(View, c.X - h, c.X + h, c.Y - h, c.Y + h);
        }
    }

    /// <summary>The coarsest square.</summary>
    public const int Far = ShadowCascades.Count - 1;

    // Where each square lay when it was last drawn whole; null while it holds nothing yet.
    private readonly (Matrix4x4 View, Vector2 Centre, float Half, float DepthCentre)?[] _drawn = new (Matrix4x4, Vector2, float, float)?[ShadowCascades.Count];

    private (Matrix4x4, Vector2, float, float) Placement(int i) => (View, _cascades.Centre(i), _cascades.Half(i), _cascades.DepthCentre);

    /// <summary>Whether square <paramref name="i"/> was drawn where this frame's fit lays it (the casters in it are the caller's to check).</summary>
    public bool Holds(int i) => _drawn[i] == Placement(i);

    /// <summary>Whether a box (renderer frame, centre and half sizes) can cast into square <paramref name="cascade"/>.</summary>
    public bool Covers(int cascade, Vector3 centre, Vector3 extents) => _casters[cascade].Covers(centre, extents);

    /// <summary>
    /// Whether a box (renderer frame) casts only where the near square is read: the far square then
    /// may leave it out. The inset covers the filter's and the look-up's reach in both squares.
    /// </summary>
    public bool CastsOnlyNear(Vector3 centre, Vector3 extents) =>
        _casters[0].Holds(centre, extents, 3f * _cascades.TexelSize(0) + 2f * _cascades.TexelSize(ShadowCascades.Count - 1));

    /// <summary>
    /// Binds the map as the target; it keeps what it holds. Each square drawn again is then drawn,
    /// whole or a region of it, between <see cref="BeginSquare"/> and <see cref="EndSquare"/>.
    /// </summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_fbo);
        Rlgl.SetMatrixModelView(View);
        Rlgl.EnableDepthTest();
        // The faces turned to the light cast, as the camera passes cull: a closed shape's nearest
        // depth is the same, and the rasteriser skips the far half of its triangles.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
    }

    /// <summary>A box's footprint (renderer frame: centre and half sizes) seen along the light, the same for every square.</summary>
    public KeptCasters.Area Footprint(Vector3 centre, Vector3 extents) => _casters[0].Footprint(centre, extents);

    /// <summary>
    /// Meshes drawn from here on cast into square <paramref name="i"/> within <paramref name="region"/>
    /// only (widened to whole texels; null: all of it), which is cleared first. Returns the region drawn.
    /// </summary>
    public KeptCasters.Area BeginSquare(int i, KeptCasters.Area? region = null)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(i * Size, 0, Size, Size);
        Rlgl.SetMatrixProjection(_projections[i]);
        Rlgl.SetMatrixModelView(View);
        var c = _cascades.Centre(i);
        float h = _cascades.Half(i), texel = _cascades.TexelSize(i);
        int x0 = 0, y0 = 0, x1 = Size, y1 = Size;
        if (region is { } r)
        {
            x0 = Math.Clamp((int)MathF.Floor((r.MinX - c.X + h) / texel) - 1, 0, Size);
            y0 = Math.Clamp((int)MathF.Floor((r.MinY - c.Y + h) / texel) - 1, 0, Size);
            x1 = Math.Clamp((int)MathF.Ceiling((r.MaxX - c.X + h) / texel) + 1, x0, Size);
            y1 = Math.Clamp((int)MathF.Ceiling((r.MaxY - c.Y + h) / texel) + 1, y0, Size);
        }
        else _drawn[i] = Placement(i);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(i * Size + x0, y0, x1 - x0, y1 - y0);
        Rlgl.ClearScreenBuffers();
        return new KeptCasters.Area(c.X - h + x0 * texel, c.Y - h + y0 * texel, c.X - h + x1 * texel, c.Y - h + y1 * texel);
    }

    public void EndSquare()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    public void Draw(Mesh mesh, Matrix4x4 model) => Raylib.DrawMesh(mesh, _material, model);

    public void End(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        // Back to the screen's own 2D matrices, as the frame began.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(_fbo);
        Rlgl.UnloadTexture(_depth);
        Raylib.UnloadShader(_shader);
        Raylib.MemFree(_material.Maps);
    }
}
