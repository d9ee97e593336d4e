/*
 * Maps a pointer position on the track to a normalized 0..1 value, then to the range between _min
 * and _max. All changes pass through Set, which clamps, stores, redraws the fill and handle, and
 * only then raises onValueChanged, so listeners see the slider already updated. Set the range
 * before the value, since a value outside the current range is cut to it.
 */
namespace Coaster.Engine.UI;

/// <summary>A value between a minimum and a maximum, set by pressing or dragging along the track.</summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight = 0, RightToLeft = 1, BottomToTop = 2, TopToBottom = 3 }

    private float _value;
    private float _min, _max = 1f;
    private bool _whole;

    public RectTransform? fillRect { get; set; }
    public RectTransform? handleRect { get; set; }
    public Direction direction { get; set; } = Direction.LeftToRight;
    public EventList<float> onValueChanged { get; set; } = new();

    /// <summary>
    /// Changing the range or rounding refits the value silently: raising the minimum from 0 to 5
    /// turns a value of 3 into 5 without an event.
    /// </summary>
    public float minValue { get => _min; set { _min = value; Set(_value, false); } }
    public float maxValue { get => _max; set { _max = value; Set(_value, false); } }
    public bool wholeNumbers { get => _whole; set { _whole = value; Set(_value, false); } }

    public float value { get => _value; set => Set(value, true); }

    public float normalizedValue
    {
        // An empty range reports 0, as no fraction can be computed from it. With a range of 10 to
        // 20, a value of 15 gives 0.5.
        get => Mathx.Approximately(_min, _max) ? 0 : Mathx.InverseLerp(_min, _max, _value);
        set => this.value = Mathx.Lerp(_min, _max, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private float Clamp(float v)
    {
        // Math.Clamp throws if its lower bound exceeds the upper, so the bounds are sorted first
        // and a reversed range works.
        v = Math.Clamp(v, Math.Min(_min, _max), Math.Max(_min, _max));
        // MathF.Round sends midpoints to the even number, so 2.5 becomes 2.
        return _whole ? MathF.Round(v) : v;
    }

    protected virtual void Set(float input, bool notify)
    {
        float v = Clamp(input);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    private bool vertical => direction is Direction.BottomToTop or Direction.TopToBottom;
    private bool reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    public void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = vertical ? 1 : 0;
        if (fillRect is not null && fillRect)
        {
            var min = Vector2.zero;
            var max = Vector2.one;
            // The fill grows from the starting end: at n = 0.3 it spans 0 to 0.3, or 0.7 to 1 when
            // reversed.
            if (reversed) { if (axis == 0) min.x = 1 - n; else min.y = 1 - n; }
            else { if (axis == 0) max.x = n; else max.y = n; }
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect is not null && handleRect)
        {
            float a = reversed ? 1 - n : n;
            // Both anchors share one point along the track, so the handle's length there comes
            // from its own size; across the track it stretches.
            handleRect.anchorMin = axis == 0 ? new Vector2(a, 0) : new Vector2(0, a);
            handleRect.anchorMax = axis == 0 ? new Vector2(a, 1) : new Vector2(1, a);
        }
    }

    private void UpdateDrag(PointerEventData data)
    {
        var area = handleRect?.parentRect ?? fillRect?.parentRect ?? rectTransform;
        var canvas = rectTransform.rootCanvas;
        if (canvas is null || !canvas.ScreenToCanvas(data.position, out var p, out _)) return;
        var r = area.canvasRect;
        // A pointer at x = 100 on a track starting at 50 and 200 wide gives 0.25, or 0.75 when
        // reversed. Positions beyond the ends are clamped below.
        float t = vertical ? (p.y - r.y) / Math.Max(1E-5f, r.height) : (p.x - r.x) / Math.Max(1E-5f, r.width);
        t = Mathx.Clamp01(t);
        normalizedValue = reversed ? 1 - t : t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        // The base call handles selection and the pressed tint; the value then jumps to the
        // pressed point.
        base.OnPointerDown(eventData);
        if (IsActive() && IsInteractable()) UpdateDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsActive() && IsInteractable()) UpdateDrag(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    protected internal override void Start() => UpdateVisuals();
}
