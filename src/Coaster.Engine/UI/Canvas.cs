namespace Coaster.Engine.UI;

public enum RenderMode { ScreenSpaceOverlay = 0, ScreenSpaceCamera = 1, WorldSpace = 2 }

/// <summary>
/// The root of a UI tree. Screen-space canvases cover the window (their size is the window size
/// divided by the scale factor); world-space canvases are a rectangle of their own size placed by
/// their object's transform in the 3D scene. Screen-space camera mode is drawn as an overlay.
/// </summary>
public sealed class Canvas : Toggleable
{
    private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;

    public RenderMode renderMode { get => _renderMode; set { _renderMode = value; UISystem.LayoutVersion++; } }
    /// <summary>Higher orders draw later (on top) and receive pointer events first.</summary>
    public int sortingOrder { get; set; }
    /// <summary>The camera for world-space drawing and ray casts; the main camera when none.</summary>
    public Camera? worldCamera { get; set; }
    public float planeDistance { get; set; } = 100f;
    public bool overrideSorting { get; set; }
    /// <summary>Canvas units per screen pixel inverse: set by a <see cref="CanvasScaler"/>, 1 without one.</summary>
    public float scaleFactor { get; set; } = 1f;
    public float referencePixelsPerUnit { get; set; } = 100f;

    /// <summary>
    /// A button below this canvas was enabled: made, cloned in or shown again. Every canvas above the button hears it,
    /// so a screen can fit out the buttons it gains without looking for them.
    /// </summary>
    public event Action<Button>? buttonEnabled;

    internal static void NoticeButton(Button button)
    {
        for (var t = button.transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is { } canvas) canvas.buttonEnabled?.Invoke(button);
    }

    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    public Canvas rootCanvas
    {
        get
        {
            Canvas root = this;
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c) root = c;
            return root;
        }
    }

    public bool isWorldSpace => _renderMode == RenderMode.WorldSpace;

    /// <summary>Window pixels covered (screen space) as (0, 0, width, height).</summary>
    public Rect pixelRect => new(0, 0, Screen.width, Screen.height);

    public Camera? eventCamera => worldCamera is not null && worldCamera ? worldCamera : Camera.main;

    internal Rect RootLayout(RectTransform rt)
    {
        if (isWorldSpace) return new Rect(0, 0, rt.sizeDelta.x, rt.sizeDelta.y);
        float f = scaleFactor <= 0 ? 1f : scaleFactor;
        return new Rect(0, 0, Screen.width / f, Screen.height / f);
    }

    /// <summary>World point (screen pixels with z 0 for screen-space canvases) of a canvas point.</summary>
    public Vector3 CanvasToWorld(Vector2 p)
    {
        if (!isWorldSpace) return new Vector3(p.x * scaleFactor, p.y * scaleFactor, 0);
        var rt = RectTransform.Of(gameObject);
        var size = rt.sizeDelta;
        return transform.TransformPoint(new Vector3(p.x - size.x * rt.pivot.x, p.y - size.y * rt.pivot.y, 0));
    }

    /// <summary>The canvas point under a screen point, and the distance along the camera ray for world canvases.</summary>
    public bool ScreenToCanvas(Vector2 screen, out Vector2 canvasPoint, out float distance)
    {
        distance = 0;
        if (!isWorldSpace)
        {
            float f = scaleFactor <= 0 ? 1f : scaleFactor;
            canvasPoint = screen / f;
            return true;
        }
        canvasPoint = default;
        var cam = eventCamera;
        if (cam is null) return false;
        var ray = cam.ScreenPointToRay(screen);
        var normal = transform.forward;
        float denom = Vector3.Dot(normal, ray.direction);
        if (MathF.Abs(denom) < 1E-6f) return false;
        float t = Vector3.Dot(transform.position - ray.origin, normal) / denom;
        if (t < cam.nearClipPlane || t > cam.farClipPlane) return false;
        var local = transform.InverseTransformPoint(ray.origin + ray.direction * t);
        var rt = RectTransform.Of(gameObject);
        canvasPoint = new Vector2(local.x + rt.sizeDelta.x * rt.pivot.x, local.y + rt.sizeDelta.y * rt.pivot.y);
        distance = t;
        return true;
    }

    internal override void InternalAwake() => RectTransform.Of(gameObject);
    internal override void InternalEnable() => UISystem.Current.Canvases.Add(this);
    internal override void InternalDisable() => UISystem.CurrentOrNull?.Canvases.Remove(this);
}
