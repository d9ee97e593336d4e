namespace Coaster.Engine.UI;

/// <summary>
/// The layout rectangle of a UI element: anchors in its parent's rectangle, a pivot, an anchored
/// position and a size delta. Positions are canvas units, y up, origin at the canvas's bottom-left;
/// the object's local scale scales the element about its pivot. The object's local position is not
/// used by UI layout (the anchored position is).
/// </summary>
public sealed class RectTransform : Component
{
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }

    private Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition, _sizeDelta = new(100, 100);

    // Layout cache, valid while its version matches the UI system's.
    [NonSerialized] internal int _version = -1;
    [NonSerialized] internal Rect _layout;
    [NonSerialized] internal float _ax, _ay, _bx = 1, _by = 1;
    [NonSerialized] internal Canvas? _rootCanvas;

    public Vector2 anchorMin { get => _anchorMin; set { _anchorMin = value; Changed(); } }
    public Vector2 anchorMax { get => _anchorMax; set { _anchorMax = value; Changed(); } }
    public Vector2 pivot { get => _pivot; set { _pivot = value; Changed(); } }
    public Vector2 anchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; Changed(); } }
    public Vector2 sizeDelta { get => _sizeDelta; set { _sizeDelta = value; Changed(); } }

    public Vector2 offsetMin
    {
        get => _anchoredPosition - Vector2.Scale(_sizeDelta, _pivot);
        set
        {
            var d = value - offsetMin;
            _sizeDelta -= d;
            _anchoredPosition += Vector2.Scale(d, Vector2.one - _pivot);
            Changed();
        }
    }

    public Vector2 offsetMax
    {
        get => _anchoredPosition + Vector2.Scale(_sizeDelta, Vector2.one - _pivot);
        set
        {
            var d = value - offsetMax;
            _sizeDelta += d;
            _anchoredPosition += Vector2.Scale(d, _pivot);
            Changed();
        }
    }

    /// <summary>The rectangle relative to the pivot, in the element's own (unscaled) units.</summary>
    public Rect rect
    {
        get
        {
            Resolve();
            return new Rect(-_layout.width * _pivot.x, -_layout.height * _pivot.y, _layout.width, _layout.height);
        }
    }

    /// <summary>The rectangle in canvas units after the scales of the element and its parents.</summary>
    public Rect canvasRect
    {
        get
        {
            Resolve();
            return new Rect(_ax + _bx * _layout.x, _ay + _by * _layout.y, _bx * _layout.width, _by * _layout.height);
        }
    }

    /// <summary>The rectangle in screen pixels (bottom-left origin) for screen-space canvases.</summary>
    public Rect screenRect
    {
        get
        {
            var r = canvasRect;
            float f = rootCanvas?.scaleFactor ?? 1f;
            return new Rect(r.x * f, r.y * f, r.width * f, r.height * f);
        }
    }

    /// <summary>The canvas at the root of this element's hierarchy.</summary>
    public Canvas? rootCanvas { get { Resolve(); return _rootCanvas; } }

    public RectTransform? parentRect => transform.parent?.gameObject.GetComponent<RectTransform>();

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentLayout().size;
        var sd = _sizeDelta;
        int i = (int)axis;
        float anchorSpan = (Get(_anchorMax, i) - Get(_anchorMin, i)) * Get(parentSize, i);
        sd = Set(sd, i, size - anchorSpan);
        sizeDelta = sd;
    }

    /// <summary>Pins the element to one edge of its parent at an inset, with a size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float anchor = end ? 1 : 0;
        _anchorMin = Set(_anchorMin, axis, anchor);
        _anchorMax = Set(_anchorMax, axis, anchor);
        _sizeDelta = Set(_sizeDelta, axis, size);
        float pos = end ? -inset - size * (1 - Get(_pivot, axis)) : inset + size * Get(_pivot, axis);
        _anchoredPosition = Set(_anchoredPosition, axis, pos);
        Changed();
    }

    /// <summary>Fills the parent (anchors 0..1, no offsets).</summary>
    public void Stretch(float inset = 0)
    {
        _anchorMin = Vector2.zero;
        _anchorMax = Vector2.one;
        _sizeDelta = new Vector2(-2 * inset, -2 * inset);
        _anchoredPosition = Vector2.zero;
        Changed();
    }

    /// <summary>Corners (bottom-left, top-left, top-right, bottom-right) in world space; screen pixels for screen canvases.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        var r = canvasRect;
        var c = rootCanvas;
        Vector2[] pts = { new(r.xMin, r.yMin), new(r.xMin, r.yMax), new(r.xMax, r.yMax), new(r.xMax, r.yMin) };
        for (int i = 0; i < 4 && i < corners.Length; i++)
            corners[i] = c is null ? pts[i] : c.CanvasToWorld(pts[i]);
    }

    /// <summary>Whether a canvas point lies inside the element's rectangle.</summary>
    public bool ContainsCanvasPoint(Vector2 p) => canvasRect.Contains(p);

    /// <summary>The element's object transform (parents, children, scale).</summary>
    public static implicit operator Transform(RectTransform rt) => rt.transform;

    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    private static float Get(Vector2 v, int i) => i == 0 ? v.x : v.y;
    private static Vector2 Set(Vector2 v, int i, float f) => i == 0 ? new Vector2(f, v.y) : new Vector2(v.x, f);

    private static void Changed() => UISystem.LayoutVersion++;

    private Rect ParentLayout()
    {
        var p = parentRect;
        if (p is null) return new Rect(0, 0, Screen.width, Screen.height);
        p.Resolve();
        return p._layout;
    }

    internal void Resolve()
    {
        if (_version == UISystem.LayoutVersion) return;
        var canvas = gameObject.GetComponent<Canvas>();
        var parent = parentRect;
        if (canvas is not null && (parent is null || canvas.isRootCanvas))
        {
            _rootCanvas = canvas;
            _ax = _ay = 0;
            _bx = _by = 1;
            _layout = canvas.RootLayout(this);
            _version = UISystem.LayoutVersion;
            return;
        }
        Rect pr;
        float pax = 0, pay = 0, pbx = 1, pby = 1;
        if (parent is null)
        {
            _rootCanvas = null;
            pr = new Rect(0, 0, Screen.width, Screen.height);
        }
        else
        {
            parent.Resolve();
            _rootCanvas = parent._rootCanvas;
            pr = parent._layout;
            pax = parent._ax; pay = parent._ay; pbx = parent._bx; pby = parent._by;
        }
        float minX = pr.x + pr.width * _anchorMin.x, maxX = pr.x + pr.width * _anchorMax.x;
        float minY = pr.y + pr.height * _anchorMin.y, maxY = pr.y + pr.height * _anchorMax.y;
        float w = maxX - minX + _sizeDelta.x, h = maxY - minY + _sizeDelta.y;
        float px = minX + (maxX - minX) * _pivot.x + _anchoredPosition.x;
        float py = minY + (maxY - minY) * _pivot.y + _anchoredPosition.y;
        _layout = new Rect(px - w * _pivot.x, py - h * _pivot.y, w, h);
        var s = transform.localScale;
        _ax = pax + pbx * px * (1 - s.x);
        _ay = pay + pby * py * (1 - s.y);
        _bx = pbx * s.x;
        _by = pby * s.y;
        _version = UISystem.LayoutVersion;
    }
}
