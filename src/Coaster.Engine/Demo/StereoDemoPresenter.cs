/*
 * Composes a stereo picture from two eye cameras' render textures. Awake finds the camera on the
 * same object and prepares the distortion material and a grid mesh; OnEnable and OnDisable hook
 * Draw to that camera's postRender and unhook it. Draw blackens the target, then DrawEye draws the
 * grid once per eye into its half, textured with that eye's picture. Both eyes must have rendered
 * before this camera does, or their textures are not yet up to date.
 */
namespace Coaster.Engine.Demo;

/// <summary>After its camera has rendered, draws the two eye textures, distorted, into the window's halves.</summary>
public sealed class StereoDemoPresenter : Behaviour
{
    public const string ShaderName = "BarrelDistortion";
    /// <summary>Metres between the eye cameras.</summary>
    public const float EyeSeparation = 0.062f;

    public Camera? leftEye;
    public Camera? rightEye;
    public float k1 = 0.4f;
    public float k2 = 0.2f;
    /// <summary>How far each lens centre sits from the middle of its half, towards the nose (share of the half's width).</summary>
    public float lensInset = 0.03f;
    public float aberration = -1f;

    private Camera? _camera;
    private Material? _material;
    private Mesh? _mesh;

    public Material? material => _material;
    public Mesh? mesh => _mesh;

    protected internal override void Awake()
    {
        _camera = GetComponent<Camera>();
        var shader = Shader.Find(ShaderName);
        // Without the shader _material stays null, and Draw returns before it touches the target.
        if (shader is null) Debug.LogError($"The shader '{ShaderName}' is missing; the stereo demo shows nothing");
        else _material = new Material(shader) { name = "Barrel Distortion" };
        _mesh = BuildGrid(20, 20);
    }

    protected internal override void OnEnable()
    {
        // Relies on Awake having set _camera; it stays null on an object without a Camera, and
        // nothing is then drawn.
        if (_camera is not null) _camera.postRender += Draw;
    }

    protected internal override void OnDisable()
    {
        if (_camera is not null) _camera.postRender -= Draw;
    }

    private void Draw(Camera cam)
    {
        if (_material is null || _mesh is null) return;
        RenderTexture.active = cam.targetTexture;
        // Clears colour only and leaves depth alone. A half whose eye is missing or has no target
        // texture stays black.
        GL.Clear(false, true, Color.black);
        var area = cam.pixelRect;
        DrawEye(cam, leftEye, -1, new Rect(area.x, area.y, area.width * 0.5f, area.height));
        DrawEye(cam, rightEye, +1, new Rect(area.x + area.width * 0.5f, area.y, area.width * 0.5f, area.height));
    }

    /// <summary>
    /// The sign of side mirrors the lens centre: with lensInset 0.03 it lies at 0.53 for the left
    /// eye (-1) and 0.47 for the right (+1), each towards the window's middle.
    /// </summary>
    private void DrawEye(Camera cam, Camera? eye, int side, Rect viewport)
    {
        if (eye is null || eye.targetTexture is not { } source) return;
        var mat = _material!;
        mat.mainTexture = source;
        mat.SetVector("_SHIFT", new Vector4(0f, 1f));
        mat.SetVector("_CONVERGE", Vector4.zero);
        // The lenses sit nearer the nose than the halves' middles.
        mat.SetVector("_Center", new Vector4(0.5f - side * lensInset, 0.5f));
        mat.SetFloat("_K1", k1);
        mat.SetFloat("_K2", k2);
        mat.SetFloat("_AberrationOffset", aberration);
        GL.Viewport(viewport);
        GL.PushMatrix();
        GL.LoadOrtho();
        mat.SetPass(0);
        Graphics.DrawMeshNow(_mesh!, cam.transform.position, cam.transform.rotation);
        GL.PopMatrix();
        // Must follow the draw, which still reads the texture; its content is not needed again
        // once it is on the window.
        source.DiscardContents();
    }

    /// <summary>A flat grid over -1..1 with texture coordinates 0..1; the shader bends the picture, not the grid.</summary>
    public static Mesh BuildGrid(int lines, int columns)
    {
        // Both counts must be at least 1, since they divide below. A 20 by 20 grid has 21 * 21 =
        // 441 vertices, stored row by row.
        var vertices = new Vector3[(lines + 1) * (columns + 1)];
        var uv = new Vector2[vertices.Length];
        for (int i = 0; i <= lines; i++)
            for (int j = 0; j <= columns; j++)
            {
                float u = (float)j / columns, v = (float)i / lines;
                vertices[i * (columns + 1) + j] = new Vector3(u * 2f - 1f, v * 2f - 1f, 0f);
                uv[i * (columns + 1) + j] = new Vector2(u, v);
            }
        var triangles = new int[lines * columns * 6];
        int t = 0;
        for (int i = 0; i < lines; i++)
            for (int j = 0; j < columns; j++)
            {
                // a and b are the cell's lower corners, c and d the ones above. With 20 columns
                // the first cell is 0, 1, 21, 22, giving triangles 0-21-1 and 1-21-22, which wind
                // the same way.
                int a = i * (columns + 1) + j, b = a + 1, c = a + columns + 1, d = c + 1;
                triangles[t++] = a; triangles[t++] = c; triangles[t++] = b;
                triangles[t++] = b; triangles[t++] = c; triangles[t++] = d;
            }
        var mesh = new Mesh { name = "Eye Grid", vertices = vertices, uv = uv, triangles = triangles };
        mesh.RecalculateNormals();
        return mesh;
    }
}
