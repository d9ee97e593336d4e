namespace Coaster.Engine.UI;

/// <summary>
/// The UI toolkit's place in the frame: before the updates it refreshes scalers and layout and runs
/// the current event system; before drawing it lays out again and can build each canvas's draw list.
/// </summary>
public sealed class UISystem : EngineSystem
{
    private static UISystem? _current;
    private static Engine? _engine;

    /// <summary>Bumped by every layout change and each frame; layout caches compare against it.</summary>
    internal static int LayoutVersion;

    public readonly List<Canvas> Canvases = new();
    public readonly List<EventSystem> EventSystems = new();
    public readonly List<BaseRaycaster> Raycasters = new();
    public readonly List<LayoutGroup> LayoutGroups = new();
    public readonly List<ContentSizeFitter> Fitters = new();
    private readonly Dictionary<Canvas, UIDrawList> _lists = new(ReferenceEqualityComparer.Instance);
    private readonly List<UIDrawList> _ordered = new();

    public UISystem() : base(SystemPhase.UIEvents) { }

    public static UISystem Current
    {
        get
        {
            var engine = Engine.Current;
            if (_current is not null && ReferenceEquals(_engine, engine)) return _current;
            _engine = engine;
            _current = engine.GetSystem<UISystem>() ?? engine.AddSystem(new UISystem());
            return _current;
        }
    }

    public static UISystem? CurrentOrNull => Engine.CurrentOrNull is null ? null : Current;

    public override void EarlyUpdate()
    {
        UpdateLayout();
        EventSystem.current?.Tick();
    }

    public override void PreRender() => UpdateLayout();

    /// <summary>Applies scalers and layout groups; safe to call any time (tests do after changing sizes).</summary>
    public void UpdateLayout()
    {
        LayoutVersion++;
        foreach (var c in Canvases)
            if (c.GetComponent<CanvasScaler>() is { isActiveAndEnabled: true } s) s.Apply();
        if (LayoutGroups.Count == 0 && Fitters.Count == 0) return;
        // Sizes bottom-up (deepest first), then positions top-down.
        var groups = LayoutGroups.Where(g => g.isActiveAndEnabled).OrderByDescending(g => Depth(g.transform)).ToList();
        foreach (var f in Fitters.Where(f => f.isActiveAndEnabled).OrderByDescending(f => Depth(f.transform))) f.Fit();
        for (int i = groups.Count - 1; i >= 0; i--) groups[i].Arrange();
        LayoutVersion++;
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.parent; p is not null; p = p.parent) d++;
        return d;
    }

    /// <summary>
    /// Draw lists of the enabled root canvases in drawing order: world-space canvases first, then
    /// screen-space ones, each group by sorting order. A screen-space canvas painting the whole
    /// window opaque (a full-screen ad) hides what lies beneath: the lists below it and its own items
    /// before the cover are left out, and <see cref="HidesScene"/> tells the host to skip the cameras
    /// drawing to the window. A software rasteriser otherwise fills every hidden pixel again.
    /// </summary>
    public IReadOnlyList<UIDrawList> BuildDrawLists()
    {
        _ordered.Clear();
        HidesScene = false;
        foreach (var c in Canvases.Where(c => c.isActiveAndEnabled && c.isRootCanvas).OrderBy(c => c.isWorldSpace ? 0 : 1).ThenBy(c => c.sortingOrder))
        {
            if (!_lists.TryGetValue(c, out var list)) _lists[c] = list = new UIDrawList(c);
            list.Clear();
            list._bounds = c.isWorldSpace ? default : RectTransform.Of(c.gameObject).canvasRect;
            Visit(c.transform, list, c.isWorldSpace ? 1f : c.scaleFactor);
            _ordered.Add(list);
        }
        for (int i = _ordered.Count - 1; i >= 0; i--)
        {
            if (_ordered[i].CoverIndex < 0) continue;
            _ordered[i].DropHidden();
            _ordered.RemoveRange(0, i);
            HidesScene = true;
            break;
        }
        foreach (var dead in _lists.Keys.Where(k => !EngineObject.IsAlive(k)).ToList()) _lists.Remove(dead);
        return _ordered;
    }

    /// <summary>True when the last built lists cover the whole window opaque.</summary>
    public bool HidesScene { get; private set; }

    private static void Visit(Transform t, UIDrawList list, float scale)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return;
        var savedClip = list._clip;
        bool savedClipped = list._clipped;
        float savedAlpha = list._alpha;
        RectTransform? rt = null;
        bool hideOwnGraphic = false;
        foreach (var c in go._components)
        {
            if (c is RectTransform r) rt = r;
            else if (c is CanvasGroup { isActiveAndEnabled: true } g) list._alpha = g.ignoreParentGroups ? g.alpha : list._alpha * g.alpha;
            else if (c is Mask { isActiveAndEnabled: true, showMaskGraphic: false }) hideOwnGraphic = true;
        }
        if (rt is null) return;
        if (list._alpha <= 0.001f) { list._alpha = savedAlpha; return; }
        var rect = rt.canvasRect;
        foreach (var c in go._components)
            if (c is Graphic gr && gr.isActiveAndEnabled && !hideOwnGraphic) gr.Populate(list, rect, scale);
        foreach (var c in go._components)
        {
            if (c is RectMask2D { isActiveAndEnabled: true } or Mask { isActiveAndEnabled: true })
            {
                list._clip = list._clipped ? GraphicRaycaster.Intersect(list._clip, rect) : rect;
                list._clipped = true;
            }
        }
        for (int i = 0; i < t.childCount; i++) Visit(t.GetChild(i), list, scale);
        foreach (var c in go._components)
            if (c is IOverlayDrawer d && c is Behaviour { isActiveAndEnabled: true }) d.PopulateOverlay(list, rect);
        list._clip = savedClip;
        list._clipped = savedClipped;
        list._alpha = savedAlpha;
    }

    [ResetOnNewProcess]
    private static void Reset()
    {
        _current = null;
        _engine = null;
    }
}
