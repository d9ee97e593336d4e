using System.Numerics;
using Raylib_cs;

namespace Coaster.Desktop;

/// <summary>
/// The sun's shadow map: a depth texture drawn from the light over a square around the point the
/// camera looks at, and the matrix that takes world points (renderer frame) into it. The lit
/// shader reads it through its material's second map.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    /// <summary>How far along the light the box reaches either side of its centre, metres.</summary>
    private const float DepthReach = 150f;

    private readonly uint _fbo;
    private readonly uint _depth;
    private readonly Shader _shader;
    private readonly Material _material;
    private readonly ShadowCasterArea _casters = new();

    public ShadowMap(int size)
    {
        Size = size;
        _fbo = Rlgl.LoadFramebuffer();
        _depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(_fbo, _depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Ready = Rlgl.FramebufferComplete(_fbo);
        _shader = Raylib.LoadShaderFromMemory(LitShader.DepthVertex, LitShader.DepthFragment);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    public int Size { get; }
    /// <summary>False when the driver refused the depth-only target: no shadows then.</summary>
    public bool Ready { get; }
    public Matrix4x4 View { get; private set; }
    public Matrix4x4 Projection { get; private set; }
    /// <summary>World (renderer frame) to the map's clip space.</summary>
    public Matrix4x4 LightViewProjection => Raymath.MatrixMultiply(View, Projection);
    public Texture2D Texture => new() { Id = _depth, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
    /// <summary>One texel in texture coordinates.</summary>
    public float Texel => 1f / Size;

    /// <summary>
    /// Places the map: a square of <paramref name="extent"/> metres a side around a point ahead of
    /// the eye, moved in whole texels so shadow edges stay put while the camera moves.
    /// </summary>
    public void Fit(Vector3 eye, Vector3 forward, Vector3 lightDir, float extent)
    {
        var up = MathF.Abs(lightDir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var view = Raymath.MatrixLookAt(Vector3.Zero, lightDir, up);
        var centre = Vector3.Transform(eye + forward * (extent * 0.35f), Matrix4x4.Transpose(view));
        float texel = extent / Size;
        float cx = MathF.Round(centre.X / texel) * texel, cy = MathF.Round(centre.Y / texel) * texel;
        float half = extent * 0.5f;
        View = view;
        _casters.Reset(view, cx - half, cx + half, cy - half, cy + half);
        Projection = Raymath.MatrixOrtho(cx - half, cx + half, cy - half, cy + half, -centre.Z - DepthReach, -centre.Z + DepthReach);
    }

    /// <summary>Narrows the casters to those over what the camera sees (renderer frame): see <see cref="ShadowCasterArea.RestrictTo"/>.</summary>
    public void RestrictTo(ReadOnlySpan<Vector3> points) => _casters.RestrictTo(points);

    /// <summary>Whether a box (renderer frame, centre and half sizes) can cast into what the map's square shows of the view.</summary>
    public bool Covers(Vector3 centre, Vector3 extents) => _casters.Covers(centre, extents);

    /// <summary>Binds the map as the target with the light's matrices; meshes drawn until <see cref="End"/> cast.</summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_fbo);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetMatrixProjection(Projection);
        Rlgl.SetMatrixModelView(View);
        Rlgl.EnableDepthTest();
        // The faces turned to the light cast, as the camera passes cull: a closed shape's nearest
        // depth is the same, and the rasteriser skips the far half of its triangles.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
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
