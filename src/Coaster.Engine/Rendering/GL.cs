namespace Coaster.Engine;

/// <summary>
/// Immediate drawing for a camera's post-render step: render target, clear, pixel viewport, a
/// matrix stack and projections; meshes are drawn with <see cref="Graphics.DrawMeshNow(Mesh, Matrix4x4)"/>
/// after <see cref="Material.SetPass"/>. Matrices follow the GL convention (the view looks down -z;
/// <see cref="Camera.worldToCameraMatrix"/> turns the engine's left-handed world into it).
/// Each call is recorded with its state; the window host replays the record right after the post-render.
/// </summary>
public static class GL
{
    private static readonly Stack<(Matrix4x4 projection, Matrix4x4 modelView)> s_stack = new();
    private static List<GraphicsCommand>? s_recording;
    private static Matrix4x4 s_projection = Matrix4x4.identity, s_modelView = Matrix4x4.identity;
    private static Rect s_viewport;
    private static RenderTexture? s_target;
    private static Material? s_pass;
    private static bool s_warnedOutside;

    /// <summary>The current model-view matrix.</summary>
    public static Matrix4x4 modelview
    {
        get => s_modelView;
        set => s_modelView = value;
    }

    public static Matrix4x4 projection => s_projection;

    /// <summary>The current viewport in pixels of the render target (bottom-left origin).</summary>
    public static Rect viewport => s_viewport;

    /// <summary>Saves both matrices; <see cref="PopMatrix"/> brings them back.</summary>
    public static void PushMatrix() => s_stack.Push((s_projection, s_modelView));

    public static void PopMatrix()
    {
        if (s_stack.Count == 0)
        {
            Debug.LogWarning("GL.PopMatrix without a matching PushMatrix");
            return;
        }
        (s_projection, s_modelView) = s_stack.Pop();
    }

    /// <summary>Projection onto 0..1 in x and y of the viewport; identity model-view.</summary>
    public static void LoadOrtho()
    {
        s_projection = Ortho(0, 1, 0, 1, -1, 100);
        s_modelView = Matrix4x4.identity;
    }

    /// <summary>Projection onto the viewport's pixels (bottom-left origin); identity model-view.</summary>
    public static void LoadPixelMatrix()
    {
        s_projection = Ortho(0, Math.Max(1, s_viewport.width), 0, Math.Max(1, s_viewport.height), -1, 100);
        s_modelView = Matrix4x4.identity;
    }

    public static void LoadIdentity() => s_modelView = Matrix4x4.identity;
    public static void LoadProjectionMatrix(Matrix4x4 matrix) => s_projection = matrix;
    public static void MultMatrix(Matrix4x4 matrix) => s_modelView *= matrix;

    /// <summary>Sets the viewport in pixels of the current render target, bottom-left origin.</summary>
    public static void Viewport(Rect pixelRect) => s_viewport = pixelRect;

    /// <summary>Clears the whole current render target: its colour, its depth or both.</summary>
    public static void Clear(bool clearDepth, bool clearColor, Color backgroundColor, float depth = 1f)
    {
        if (!clearDepth && !clearColor) return;
        Record(new GraphicsCommand
        {
            Kind = GraphicsCommandKind.Clear, Target = s_target, Viewport = s_viewport,
            ClearColor = clearColor, ClearDepth = clearDepth, Color = backgroundColor, Depth = depth,
        });
    }

    internal static RenderTexture? Target
    {
        get => s_target;
        set
        {
            s_target = EngineObject.IsAlive(value) ? value : null;
            // A new target is drawn whole until a viewport says otherwise.
            s_viewport = new Rect(0, 0, s_target?.width ?? Screen.width, s_target?.height ?? Screen.height);
        }
    }

    internal static void SetMaterialPass(Material material) => s_pass = new Material(material);

    internal static void DrawMesh(Mesh mesh, Matrix4x4 model)
    {
        Record(new GraphicsCommand
        {
            Kind = GraphicsCommandKind.DrawMesh, Target = s_target, Viewport = s_viewport, Mesh = mesh, Material = s_pass,
            Projection = s_projection, ModelView = s_modelView, Model = model,
        });
    }

    private static void Record(GraphicsCommand command)
    {
        if (s_recording is null)
        {
            // Outside a post-render there is no camera to draw after; say so once.
            if (!s_warnedOutside) Debug.LogWarning("Immediate drawing outside a camera's post-render is ignored");
            s_warnedOutside = true;
            return;
        }
        s_recording.Add(command);
    }

    /// <summary>Starts recording for a camera that has just drawn: its target, viewport and matrices.</summary>
    internal static void Begin(Camera camera, List<GraphicsCommand> into)
    {
        into.Clear();
        s_recording = into;
        s_stack.Clear();
        Target = camera.targetTexture;
        s_viewport = camera.pixelRect;
        s_projection = camera.projectionMatrix;
        s_modelView = camera.worldToCameraMatrix;
        s_pass = null;
    }

    internal static void End()
    {
        if (s_stack.Count > 0) Debug.LogWarning($"A post-render left {s_stack.Count} GL.PushMatrix without PopMatrix");
        s_stack.Clear();
        s_recording = null;
        s_pass = null;
        // The window is the target between cameras, as it is for the next frame's UI.
        Target = null;
    }

    /// <summary>GL-convention perspective projection (depth -1..1).</summary>
    public static Matrix4x4 Perspective(float fieldOfView, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfView * 0.5f * Mathx.Deg2Rad);
        return new Matrix4x4
        {
            m00 = f / Math.Max(1E-6f, aspect), m11 = f,
            m22 = (far + near) / (near - far), m23 = 2f * far * near / (near - far),
            m32 = -1f,
        };
    }

    /// <summary>GL-convention orthographic projection (depth -1..1).</summary>
    public static Matrix4x4 Ortho(float left, float right, float bottom, float top, float near, float far) => new()
    {
        m00 = 2f / (right - left), m03 = -(right + left) / (right - left),
        m11 = 2f / (top - bottom), m13 = -(top + bottom) / (top - bottom),
        m22 = -2f / (far - near), m23 = -(far + near) / (far - near),
        m33 = 1f,
    };

    [ResetOnNewProcess]
    private static void Reset()
    {
        s_stack.Clear();
        s_recording = null;
        s_projection = s_modelView = Matrix4x4.identity;
        s_viewport = default;
        s_target = null;
        s_pass = null;
        s_warnedOutside = false;
    }
}
