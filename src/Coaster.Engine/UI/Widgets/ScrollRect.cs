/*
 * Dragging, the wheel, scrollbar events and inertia all end in Move, which shifts
 * content.anchoredPosition, lets Clamp pull it back within the viewport, then refreshes the
 * scrollbars and raises onValueChanged if the position changed. Bounds are compared in canvas
 * units with y growing upwards, so offsets are divided by Scale before they reach
 * anchoredPosition. The drag handlers set _dragging and velocity, and LateUpdate reads both to
 * coast after release. Start connects the scrollbars, so they must be assigned before it runs.
 */
namespace Coaster.Engine.UI;

/// <summary>
/// A content rectangle moved inside a viewport by dragging and the wheel, kept within its bounds
/// (elastic movement is treated as clamped), with optional inertia and scrollbars.
/// </summary>
public class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted = 0, Elastic = 1, Clamped = 2 }

    /// <summary>
    /// _pointerStart and _lastPos are canvas points, but _contentStart is an anchoredPosition, so
    /// OnDrag needs Scale to combine them.
    /// </summary>
    [NonSerialized] private Vector2 _pointerStart, _contentStart, _lastPos;
    [NonSerialized] private bool _dragging;

    public RectTransform? content { get; set; }
    public RectTransform? viewport { get; set; }
    public bool horizontal { get; set; } = true;
    public bool vertical { get; set; } = true;
    public MovementType movementType { get; set; } = MovementType.Clamped;
    public bool inertia { get; set; } = true;
    public float decelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units per wheel notch.</summary>
    public float scrollSensitivity { get; set; } = 40f;
    public Scrollbar? horizontalScrollbar { get; set; }
    public Scrollbar? verticalScrollbar { get; set; }
    /// <summary>
    /// In canvas units per second: OnDrag measures it, LateUpdate decays it, and Clamp zeroes the
    /// axis that met a bound.
    /// </summary>
    public Vector2 velocity { get; set; }
    public EventList<Vector2> onValueChanged { get; set; } = new();

    private RectTransform view => viewport is not null && viewport ? viewport : rectTransform;

    public float verticalNormalizedPosition
    {
        get
        {
            if (content is null) return 0;
            Rect v = view.canvasRect, c = content.canvasRect;
            float hidden = c.height - v.height;
            // 1 is the top, 0 the bottom. With a viewport 100 high and content 300 high, 200 is
            // hidden; a content top 50 above the viewport's top gives 1 - 50/200 = 0.75. Content
            // that fits reports 1, which also avoids a division by zero.
            return hidden <= 0.001f ? 1f : 1f - (c.yMax - v.yMax) / hidden;
        }
        set
        {
            if (content is null) return;
            Rect v = view.canvasRect, c = content.canvasRect;
            float hidden = c.height - v.height;
            if (hidden <= 0) return;
            // Inverts the getter: 0.75 with 200 hidden places the content's top 50 above the
            // viewport's top. Move gets the distance from the present top.
            float target = v.yMax + (1 - Mathx.Clamp01(value)) * hidden;
            Move(new Vector2(0, target - c.yMax));
        }
    }

    public float horizontalNormalizedPosition
    {
        get
        {
            if (content is null) return 0;
            Rect v = view.canvasRect, c = content.canvasRect;
            float hidden = c.width - v.width;
            // Runs from 0 at the left edge to 1 at the right, while the vertical position has its
            // 1 at the top.
            return hidden <= 0.001f ? 0f : (v.x - c.x) / hidden;
        }
        set
        {
            if (content is null) return;
            Rect v = view.canvasRect, c = content.canvasRect;
            float hidden = c.width - v.width;
            if (hidden <= 0) return;
            Move(new Vector2(v.x - Mathx.Clamp01(value) * hidden - c.x, 0));
        }
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        // Each axis goes through its own Move, so one assignment can raise onValueChanged twice,
        // the first time with the old vertical position.
        set { horizontalNormalizedPosition = value.x; verticalNormalizedPosition = value.y; }
    }

    /// <summary>Moves the content by a canvas-unit offset, then keeps it in bounds.</summary>
    private void Move(Vector2 canvasDelta)
    {
        if (content is null) return;
        float s = Scale();
        var before = content.anchoredPosition;
        content.anchoredPosition = before + canvasDelta / s;
        Clamp();
        // Compared after Clamp, so a push against a bound that leaves the content where it was
        // raises no event.
        if (content.anchoredPosition != before)
        {
            UpdateScrollbars();
            onValueChanged.Invoke(normalizedPosition);
        }
    }

    /// <summary>
    /// Gives the divisor that turns a canvas offset into anchoredPosition units. The parent is
    /// resolved before its factor is read, and 1 stands in for a missing parent or a factor that is
    /// not positive, so callers can divide by it. Content must not be null here.
    /// </summary>
    private float Scale()
    {
        var p = content!.parentRect;
        if (p is null) return 1f;
        p.Resolve();
        return p._bx > 0 ? p._bx : 1f;
    }

    /// <summary>The offset that brings the content back inside the bounds (zero when it is inside).</summary>
    public Vector2 CalculateOffset()
    {
        if (content is null || movementType == MovementType.Unrestricted) return Vector2.zero;
        Rect v = view.canvasRect, c = content.canvasRect;
        float dx = 0, dy = 0;
        if (horizontal)
        {
            // Content that fits is pinned to the left edge; wider content is moved only to close a
            // gap. With a viewport from 0 to 100 and content from 20 to 320, dx is -20.
            if (c.width <= v.width) dx = v.x - c.x;
            else if (c.x > v.x) dx = v.x - c.x;
            else if (c.xMax < v.xMax) dx = v.xMax - c.xMax;
        }
        if (vertical)
        {
            // Content that fits is pinned to the top, since y grows upwards and yMax is the upper
            // edge.
            if (c.height <= v.height) dy = v.yMax - c.yMax;
            else if (c.yMax < v.yMax) dy = v.yMax - c.yMax;
            else if (c.y > v.y) dy = v.y - c.y;
        }
        return new Vector2(dx, dy);
    }

    private void Clamp()
    {
        var off = CalculateOffset();
        if (off.x == 0 && off.y == 0) return;
        content!.anchoredPosition += off / Scale();
        // Only the corrected axis loses its speed, so content that meets a side edge can still
        // coast vertically.
        if (off.x != 0) velocity = new Vector2(0, velocity.y);
        if (off.y != 0) velocity = new Vector2(velocity.x, 0);
    }

    public void StopMovement() => velocity = Vector2.zero;

    private bool CanvasPoint(PointerEventData data, out Vector2 p)
    {
        p = default;
        var c = rectTransform.rootCanvas;
        return c is not null && c.ScreenToCanvas(data.position, out p, out _);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => velocity = Vector2.zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (content is null || !IsActive() || !CanvasPoint(eventData, out var p)) return;
        // Measured from the press, so the content keeps up with the finger past the drag threshold.
        var press = eventData.position;
        // CanvasPoint reads eventData.position, so the press position is swapped in for one call
        // and must be put back for later handlers of the same event.
        eventData.position = eventData.pressPosition;
        if (CanvasPoint(eventData, out var start)) _pointerStart = start;
        eventData.position = press;
        // Starts at the current pointer, not the press, so the first velocity sample leaves out
        // the distance covered before the drag began.
        _lastPos = p;
        _contentStart = content.anchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || content is null || !CanvasPoint(eventData, out var p)) return;
        var d = p - _pointerStart;
        if (!horizontal) d.x = 0;
        if (!vertical) d.y = 0;
        float dt = Math.Max(1E-4f, Time.unscaledDeltaTime);
        var step = p - _lastPos;
        _lastPos = p;
        // Set before Move so that Clamp can cancel it at a bound. A step of 10 units in 0.02 s
        // gives 500 units per second; the floor on dt prevents a division by zero.
        velocity = new Vector2(horizontal ? step.x / dt : 0, vertical ? step.y / dt : 0);
        // Worked out from the start of the drag, not from the last step, so movement lost to
        // clamping does not build up as drift.
        var target = _contentStart + d / Scale();
        Move((target - content.anchoredPosition) * Scale());
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData data)
    {
        if (!IsActive() || content is null) return;
        var d = data.scrollDelta;
        // With one axis enabled, the stronger wheel direction drives it: a delta of (3, 1) on a
        // vertical-only view becomes (0, 3).
        if (vertical && !horizontal) { if (MathF.Abs(d.x) > MathF.Abs(d.y)) d.y = d.x; d.x = 0; }
        if (horizontal && !vertical) { if (MathF.Abs(d.y) > MathF.Abs(d.x)) d.x = d.y; d.y = 0; }
        // Wheel up moves the content down, towards its top; wheel down shows what lies further down.
        Move(new Vector2(d.x * scrollSensitivity, -d.y * scrollSensitivity));
        // The wheel cancels any coasting left from a drag.
        velocity = Vector2.zero;
    }

    protected internal override void LateUpdate()
    {
        if (content is null) return;
        float dt = Time.unscaledDeltaTime;
        if (!_dragging && velocity.sqrMagnitude > 1f && inertia && dt > 0)
        {
            // Raising the rate to dt makes the decay independent of frame rate: at 0.135, a speed
            // of 1000 falls to 135 after one second, whether in one frame or many.
            velocity *= MathF.Pow(decelerationRate, dt);
            Move(velocity * dt);
            if (velocity.sqrMagnitude < 1f) velocity = Vector2.zero;
        }
        else if (!_dragging && !inertia) velocity = Vector2.zero;
        // Runs even without movement, so a change in content or viewport size is also corrected.
        if (!_dragging) Clamp();
        UpdateScrollbars();
    }

    private void UpdateScrollbars()
    {
        if (content is null) return;
        Rect v = view.canvasRect, c = content.canvasRect;
        if (verticalScrollbar is not null && verticalScrollbar)
        {
            verticalScrollbar.size = c.height > 0 ? Mathx.Clamp01(v.height / c.height) : 1;
            // Set without notifying; otherwise the listener added in Start would move the content
            // again from its own update.
            verticalScrollbar.SetValueWithoutNotify(verticalNormalizedPosition);
        }
        if (horizontalScrollbar is not null && horizontalScrollbar)
        {
            horizontalScrollbar.size = c.width > 0 ? Mathx.Clamp01(v.width / c.width) : 1;
            horizontalScrollbar.SetValueWithoutNotify(horizontalNormalizedPosition);
        }
    }

    protected internal override void Start()
    {
        // Ignored during a content drag, when the pointer alone decides the position.
        verticalScrollbar?.onValueChanged.AddListener(v => { if (!_dragging) verticalNormalizedPosition = v; });
        horizontalScrollbar?.onValueChanged.AddListener(v => { if (!_dragging) horizontalNormalizedPosition = v; });
    }
}
