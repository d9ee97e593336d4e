namespace Coaster.Engine;

public enum CameraClearFlags { Skybox = 1, SolidColor = 2, Depth = 3, Nothing = 4 }

/// <summary>A view into the scene: viewport (normalised, bottom-left origin), projection and clear settings.</summary>
public sealed class Camera : Toggleable
{
    public float fieldOfView { get; set; } = 60f;
    public float nearClipPlane { get; set; } = 0.3f;
    public float farClipPlane { get; set; } = 1000f;
    public Rect rect { get; set; } = new(0, 0, 1, 1);
    public float depth { get; set; }
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    /// <summary>Bit per layer; only renderers on those layers are drawn.</summary>
    public int cullingMask { get; set; } = -1;
    public bool orthographic { get; set; }
    /// <summary>Draw into this texture instead of the window.</summary>
    public RenderTexture? targetTexture { get; set; }
    public int eventMask { get; set; } = -1;
    public bool useOcclusionCulling { get; set; } = true;
    /// <summary>Multi-sample anti-aliasing for this camera; kept for callers, the renderer takes its own setting.</summary>
    public bool allowMSAA { get; set; } = true;
    private float? _aspect;

    /// <summary>Called by the host right after this camera has drawn (immediate drawing into its target goes here).</summary>
    public event Action<Camera>? postRender;
    internal void RaisePostRender() => postRender?.Invoke(this);
    public static event Action<Camera>? onPostRender;
    internal static void RaiseGlobalPostRender(Camera c) => onPostRender?.Invoke(c);

    // Handlers of an earlier process must not draw into this one.
    [ResetOnNewProcess]
    private static void ResetGlobalHooks() => onPostRender = null;

    /// <summary>This camera's projection, GL convention (depth -1..1).</summary>
    public Matrix4x4 projectionMatrix => orthographic
        ? GL.Ortho(-orthographicSize * aspect, orthographicSize * aspect, -orthographicSize, orthographicSize, nearClipPlane, farClipPlane)
        : GL.Perspective(fieldOfView, aspect, nearClipPlane, farClipPlane);

    /// <summary>World to view space: the camera at the origin looking down -z (z mirrored from the engine's frame).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var m = Matrix4x4.TRS(transform.position, transform.rotation, Vector3.one).inverse;
            m.m20 = -m.m20; m.m21 = -m.m21; m.m22 = -m.m22; m.m23 = -m.m23;
            return m;
        }
    }

    public void ResetAspect() => _aspect = null;

    /// <summary>Copies every setting (not the transform) from another camera.</summary>
    public void CopyFrom(Camera other)
    {
        fieldOfView = other.fieldOfView; nearClipPlane = other.nearClipPlane; farClipPlane = other.farClipPlane;
        rect = other.rect; depth = other.depth; clearFlags = other.clearFlags; backgroundColor = other.backgroundColor;
        cullingMask = other.cullingMask; orthographic = other.orthographic; orthographicSize = other.orthographicSize;
        targetTexture = other.targetTexture; _aspect = other._aspect;
        transform.SetPositionAndRotation(other.transform.position, other.transform.rotation);
    }
    public float orthographicSize { get; set; } = 5f;

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera? main => Engine.Current.Render.Cameras.FirstOrDefault(c => c.isActiveAndEnabled && c.CompareTag("MainCamera"));

    public static Camera[] allCameras => Engine.Current.Render.Cameras.Where(c => c.isActiveAndEnabled).ToArray();

    public float aspect
    {
        get => _aspect ?? (TargetHeight > 0 ? TargetWidth * rect.width / (TargetHeight * rect.height) : 1f);
        set => _aspect = value;
    }

    private int TargetWidth => targetTexture?.width ?? Screen.width;
    private int TargetHeight => targetTexture?.height ?? Screen.height;
    public int pixelWidth => (int)(TargetWidth * rect.width);
    public int pixelHeight => (int)(TargetHeight * rect.height);
    public Rect pixelRect => new(rect.x * TargetWidth, rect.y * TargetHeight, pixelWidth, pixelHeight);

    internal override void InternalEnable()
    {
        RenderRegistry.Add(Engine.Current.Render.Cameras, this);
        VisibilitySystem.For(Engine.Current);
    }
    internal override void InternalDisable() => Engine.Current.Render.Cameras.Remove(this);

    /// <summary>A ray from the camera through a screen point (pixels, bottom-left origin).</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        float vx = (screen.x - rect.x * Screen.width) / Math.Max(1, pixelWidth) * 2f - 1f;
        float vy = (screen.y - rect.y * Screen.height) / Math.Max(1, pixelHeight) * 2f - 1f;
        float tan = MathF.Tan(fieldOfView * 0.5f * Mathx.Deg2Rad);
        var dirLocal = new Vector3(vx * tan * aspect, vy * tan, 1f);
        return new Ray(transform.position, transform.rotation * dirLocal);
    }

    /// <summary>Screen pixels (bottom-left origin) and depth in metres of a world point.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Quaternion.Inverse(transform.rotation) * (world - transform.position);
        float tan = MathF.Tan(fieldOfView * 0.5f * Mathx.Deg2Rad);
        if (MathF.Abs(local.z) < 1E-6f) local.z = 1E-6f;
        float vx = local.x / (local.z * tan * aspect), vy = local.y / (local.z * tan);
        return new Vector3((vx + 1f) * 0.5f * pixelWidth + rect.x * Screen.width, (vy + 1f) * 0.5f * pixelHeight + rect.y * Screen.height, local.z);
    }
}
