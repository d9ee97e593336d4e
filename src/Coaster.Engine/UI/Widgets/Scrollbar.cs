/*
 * Places a handle by its anchors along the track and turns pointer drags back into a value. Both
 * OnDrag and the value setter go through Set, which clamps, redraws and then raises
 * onValueChanged; SetValueWithoutNotify takes the same path silently, so an owner can mirror its
 * own position here without a feedback loop.
 */
namespace Coaster.Engine.UI;

/// <summary>A handle of a given size moving along a track; value 0..1 (a scroll view's position).</summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight = 0, RightToLeft = 1, BottomToTop = 2, TopToBottom = 3 }

    private float _value, _size = 0.2f;
    [NonSerialized] private Vector2 _grabOffset;

    public RectTransform? handleRect { get; set; }
    /// <summary>
    /// Changing this does not redraw; the handle follows at the next UpdateVisuals.
    /// </summary>
    public Direction direction { get; set; } = Direction.LeftToRight;
    public int numberOfSteps { get; set; }
    public EventList<float> onValueChanged { get; set; } = new();

    public float value
    {
        // Snaps on reading while _value keeps the exact number. With 5 steps, 0.3 becomes
        // round(1.2) / 4 = 0.25.
        get => numberOfSteps > 1 ? MathF.Round(_value * (numberOfSteps - 1)) / (numberOfSteps - 1) : _value;
        set => Set(value, true);
    }

    public float size { get => _size; set { _size = Mathx.Clamp01(value); UpdateVisuals(); } }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        // Old and new are both read through the snapping getter, so a move within one step raises
        // no event.
        float old = value;
        _value = Mathx.Clamp01(v);
        UpdateVisuals();
        if (notify && value != old) onValueChanged.Invoke(value);
    }

    private bool vertical => direction is Direction.BottomToTop or Direction.TopToBottom;
    private bool reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    public void UpdateVisuals()
    {
        if (handleRect is null || !handleRect) return;
        float v = reversed ? 1 - value : value;
        // The handle travels only the part of the track it does not cover: size 0.2 at value 0.5
        // spans 0.4 to 0.6, and at value 1 spans 0.8 to 1.
        float start = v * (1 - _size);
        handleRect.anchorMin = vertical ? new Vector2(0, start) : new Vector2(start, 0);
        handleRect.anchorMax = vertical ? new Vector2(1, start + _size) : new Vector2(start + _size, 1);
        handleRect.sizeDelta = Vector2.zero;
        handleRect.anchoredPosition = Vector2.zero;
    }

    private bool CanvasPoint(PointerEventData data, out Vector2 p)
    {
        p = default;
        var c = rectTransform.rootCanvas;
        return c is not null && c.ScreenToCanvas(data.position, out p, out _);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        // Keeps the grabbed point of the handle under the pointer. A drag that begins off the
        // handle has no offset, so the handle centres on the pointer.
        _grabOffset = Vector2.zero;
        if (handleRect is not null && CanvasPoint(eventData, out var p) && handleRect.canvasRect.Contains(p))
            _grabOffset = p - handleRect.canvasRect.center;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsActive() || !IsInteractable() || !CanvasPoint(eventData, out var p)) return;
        var track = handleRect?.parentRect ?? rectTransform;
        var r = track.canvasRect;
        p -= _grabOffset;
        float len = vertical ? r.height : r.width;
        float handle = len * _size;
        // Inverts UpdateVisuals. On a track 200 long with size 0.2 the handle is 40, so a handle
        // centre at 100 gives (100 - 20) / 160 = 0.5. The floor covers a handle that fills the
        // track.
        float t = ((vertical ? p.y - r.y : p.x - r.x) - handle * 0.5f) / Math.Max(1E-5f, len - handle);
        t = Mathx.Clamp01(t);
        value = reversed ? 1 - t : t;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    protected internal override void Start() => UpdateVisuals();
}
