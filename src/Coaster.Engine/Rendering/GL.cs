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
    private static readonly Stack<(Matrix4x4 projection, Matrix4x4 modelView)> _stack = new();
    private static List<GraphicsCommand>? _recording;
    private static Matrix4x4 _projection = Matrix4x4.identity, _modelView = Matrix4x4.identity;
    private static Rect _viewport;
    private static RenderTexture? _target;
    private static Material? _pass;
    private static bool _warnedOutside;

    /// <summary>The current model-view matrix.</summary>
    public static Matrix4x4 modelview
    {
        get => _modelView;
        set => _modelView = value;
    }

    public static Matrix4x4 projection => _projection;

    /// <summary>The current viewport in pixels of the render target (bottom-left origin).</summary>
    public static Rect viewport => _viewport;

    /// <summary>Saves both matrices; <see cref="PopMatrix"/> brings them back.</summary>
    public static void PushMatrix() => _stack.Push((_projection, _modelView));

    public static void PopMatrix()
    {
        if (_stack.Count == 0)
        {
            Debug.LogWarning("GL.PopMatrix without a matching PushMatrix");
            return;
        }
        (_projection, _modelView) = _stack.Pop();
    }

    /// <summary>Projection onto 0..1 in x and y of the viewport; identity model-view.</summary>
    public static void LoadOrtho()
    {
        _projection = Ortho(0, 1, 0, 1, -1, 100);
        _modelView = Matrix4x4.identity;
    }

    /// <summary>Projection onto the viewport's pixels (bottom-left origin); identity model-view.</summary>
    public static void LoadPixelMatrix()
    {
        _projection = Ortho(0, Math.Max(1, _viewport.width), 0, Math.Max(1, _viewport.height), -1, 100);
        _modelView = Matrix4x4.identity;
    }

    public static void LoadIdentity() => _modelView = Matrix4x4.identity;
    public static void LoadProjectionMatrix(Matrix4x4 matrix) => _projection = matrix;
    public static void MultMatrix(Matrix4x4 matrix) => _modelView *= matrix;

    /// <summary>Sets the viewport in pixels of the current render target, bottom-left origin.</summary>
    public static void Viewport(Rect pixelRect) => _viewport = pixelRect;

    /// <summary>Clears the whole current render target: its colour, its depth or both.</summary>
    public static void Clear(bool clearDepth, bool clearColor, Color backgroundColor, float depth = 1f)
    {
        if (!clearDepth && !clearColor) return;
        Record(new GraphicsCommand
        {
            Kind = GraphicsCommandKind.Clear, Target = _target, Viewport = _viewport,
            ClearColor = clearColor, ClearDepth = clearDepth, Color = backgroundColor, Depth = depth,
        });
    }

    internal static RenderTexture? Target
    {
        get => _target;
        set
        {
            _target = EngineObject.IsAlive(value) ? value : null;
            // A new target is drawn whole until a viewport says otherwise.
            _viewport = new Rect(0, 0, _target?.width ?? Screen.width, _target?.height ?? Screen.height);
        }
    }

    internal static void SetMaterialPass(Material material) => _pass = new Material(material);

    internal static void DrawMesh(Mesh mesh, Matrix4x4 model)
    {
        Record(new GraphicsCommand
        {
            Kind = GraphicsCommandKind.DrawMesh, Target = _target, Viewport = _viewport, Mesh = mesh, Material = _pass,
            Projection = _projection, ModelView = _modelView, Model = model,
        });
    }

    private static void Record(GraphicsCommand command)
    {
        if (_recording is null)
        {
            // Outside a post-render there is no camera to draw after; say so once.
            if (!_warnedOutside) Debug.LogWarning("Immediate drawing outside a camera's post-render is ignored");
            _warnedOutside = true;
            return;
        }
        _recording.Add(command);
    }

    /// <summary>Starts recording for a camera that has just drawn: its target, viewport and matrices.</summary>
    internal static void Begin(Camera camera, List<GraphicsCommand> into)
    {
        into.Clear();
        _recording = into;
        _stack.Clear();
        Target = camera.targetTexture;
        _viewport = camera.pixelRect;
        _projection = camera.projectionMatrix;
        _modelView = camera.worldToCameraMatrix;
        _pass = null;
    }

    internal static void End()
    {
        if (_stack.Count > 0) Debug.LogWarning($"A post-render left {_stack.Count} GL.PushMatrix without PopMatrix");
        _stack.Clear();
        _recording = null;
        _pass = null;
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
        _stack.Clear();
        _recording = null;
        _projection = _modelView = Matrix4x4.identity;
        _viewport = default;
        _target = null;
        _pass = null;
        _warnedOutside = false;
    }
}
