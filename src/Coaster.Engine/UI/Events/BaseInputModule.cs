/*
 * Keeps one event record per pointer and turns changes in it into enter, exit, press, click, drag,
 * drop and scroll events, sent through ExecuteEvents. A derived module's Process would fetch the
 * mouse record with GetMousePointerEventData, which also ray casts, and then pass it to the
 * ProcessPress, ProcessMove, ProcessDrag and ProcessScroll helpers. Those helpers share the
 * record's fields: a press stores the targets that drag and release later read, and release clears
 * them. Keyboard and pad events go to the event system's selected object instead, using reusable
 * event objects.
 */
namespace Coaster.Engine.UI;

/// <summary>
/// Turns input into UI events for its event system. The event system runs the first enabled module
/// that wants to be active, once per frame; a game can add its own module (gaze, a controller) and
/// enable it in place of the standard one. The helpers below do the usual pointer bookkeeping.
/// </summary>
public abstract class BaseInputModule : UIBehaviour
{
    /// <summary>
    /// Records must outlive the frame, because movement, hover changes and repeated clicks are
    /// found by comparing with what the record held before.
    /// </summary>
    protected readonly Dictionary<int, PointerEventData> m_PointerData = new();
    protected readonly List<RaycastResult> m_RaycastResultCache = new();
    /// <summary>
    /// This event object and the axis one are created on first use and then reused, so a handler
    /// that keeps a reference sees it change with the next event.
    /// </summary>
    private BaseEventData? _baseEventData;
    private AxisEventData? _axisEventData;

    public const int kMouseLeftId = -1;

    /// <summary>
    /// Prefers the event system on the same object and falls back to the current one; with neither,
    /// the result is null despite the non-null type.
    /// </summary>
    public EventSystem eventSystem => GetComponent<EventSystem>() ?? EventSystem.current!;

    /// <summary>The UI toolkit's mouse input; a module may override for tests or other devices.</summary>
    public virtual Vector2 pointerPosition => Input.mousePosition;

    public abstract void Process();

    public virtual bool ShouldActivateModule() => isActiveAndEnabled;
    public virtual bool IsModuleSupported() => true;
    public virtual void ActivateModule() { }
    public virtual void DeactivateModule() { }
    public virtual void UpdateModule() { }

    internal override void InternalEnable() => GetComponent<EventSystem>()?.UpdateModules();
    internal override void InternalDisable() => GetComponent<EventSystem>()?.UpdateModules();

    /// <summary>
    /// Clears the used flag, so after sending the event a caller can read it to learn whether a
    /// handler used this one.
    /// </summary>
    protected BaseEventData GetBaseEventData()
    {
        _baseEventData ??= new BaseEventData(eventSystem);
        _baseEventData.Reset();
        return _baseEventData;
    }

    protected AxisEventData GetAxisEventData(float x, float y, float deadZone)
    {
        _axisEventData ??= new AxisEventData(eventSystem);
        _axisEventData.Reset();
        _axisEventData.moveVector = new Vector2(x, y);
        _axisEventData.moveDir = DetermineMoveDirection(x, y, deadZone);
        return _axisEventData;
    }

    /// <summary>
    /// The larger axis wins and a tie goes to the vertical one. With a dead zone of 0.6, (0.8, 0.5)
    /// gives Right, (0.5, 0.5) gives Up, and (0.3, 0.2) is too short and gives None.
    /// </summary>
    protected static MoveDirection DetermineMoveDirection(float x, float y, float deadZone)
    {
        if (new Vector2(x, y).sqrMagnitude < deadZone * deadZone) return MoveDirection.None;
        if (MathF.Abs(x) > MathF.Abs(y)) return x > 0 ? MoveDirection.Right : MoveDirection.Left;
        return y > 0 ? MoveDirection.Up : MoveDirection.Down;
    }

    /// <summary>
    /// Returns true only when a record was just created; finding an existing one returns false.
    /// Without create, an unknown id leaves data null, so callers must check it.
    /// </summary>
    protected bool GetPointerData(int id, out PointerEventData data, bool create)
    {
        if (m_PointerData.TryGetValue(id, out data!)) return false;
        if (!create) { data = null!; return false; }
        data = new PointerEventData(eventSystem) { pointerId = id };
        m_PointerData[id] = data;
        return true;
    }

    /// <summary>
    /// Relies on the list being sorted front to back. With no hit it returns a default result,
    /// whose game object is null.
    /// </summary>
    public static RaycastResult FindFirstRaycast(List<RaycastResult> candidates)
    {
        foreach (var r in candidates)
            if (r.gameObject is not null) return r;
        return default;
    }

    /// <summary>
    /// Over UI (desktop rule): the pointer hovers a UI ray-cast target, or a press that began over
    /// UI is still held. Mouse and emulated finger are one pointer, so any id answers for it.
    /// </summary>
    public virtual bool IsPointerOverGameObject(int pointerId)
    {
        foreach (var d in m_PointerData.Values)
        {
            // The second test is the object's own bool conversion, which can be false although the
            // reference is not null.
            if (d.pointerEnter is not null && d.pointerEnter) return true;
            if (d.eligibleForClick || d.dragging)
                if (d.rawPointerPress is not null && d.rawPointerPress) return true;
        }
        return false;
    }

    /// <summary>Sends exit to objects the pointer left and enter to those it reached, up to their common parent.</summary>
    protected void HandlePointerExitAndEnter(PointerEventData data, GameObject? newEnter)
    {
        if (newEnter is not null && !newEnter) newEnter = null;
        // With no usable object on one side there is no common parent to stop at, so everything
        // recorded as hovered gets an exit. The loop runs over a copy because handlers may cause
        // the list to change.
        if (newEnter is null || data.pointerEnter is null || !data.pointerEnter)
        {
            foreach (var h in data.hovered.ToArray()) ExecuteEvents.Execute(h, data, ExecuteEvents.pointerExitHandler);
            data.hovered.Clear();
            if (newEnter is null) { data.pointerEnter = null; return; }
        }
        if (data.pointerEnter == newEnter && data.pointerEnter is not null) return;
        // Moving from one button to another in the same panel makes the panel the common root: the
        // first button exits, the second enters, and the panel hears nothing and stays in the
        // hovered list.
        var common = FindCommonRoot(data.pointerEnter, newEnter);
        if (data.pointerEnter is not null && data.pointerEnter)
        {
            for (var t = data.pointerEnter.transform; t is not null; t = t.parent)
            {
                if (common is not null && t == common.transform) break;
                ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerExitHandler);
                data.hovered.Remove(t.gameObject);
            }
        }
        // Set before the enter events go out, so their handlers already see the new target.
        data.pointerEnter = newEnter;
        for (var t = newEnter!.transform; t is not null; t = t.parent)
        {
            if (common is not null && t == common.transform) break;
            ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerEnterHandler);
            if (!data.hovered.Contains(t.gameObject)) data.hovered.Add(t.gameObject);
        }
    }

    /// <summary>
    /// Tries each ancestor of a, starting with a itself, against the whole chain of b, so the first
    /// match is the deepest shared object. Separate hierarchies give null.
    /// </summary>
    private static GameObject? FindCommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null || !a || !b) return null;
        for (var t1 = a.transform; t1 is not null; t1 = t1.parent)
            for (var t2 = b.transform; t2 is not null; t2 = t2.parent)
                if (t1 == t2) return t1.gameObject;
        return null;
    }

    /// <summary>Hover: enter and exit events for the object under the pointer.</summary>
    protected virtual void ProcessMove(PointerEventData data) => HandlePointerExitAndEnter(data, data.pointerCurrentRaycast.gameObject);

    /// <summary>Press and release: down, up and click (only when released over the object that took the press).</summary>
    protected void ProcessPress(PointerEventData data, bool pressed, bool released)
    {
        var current = data.pointerCurrentRaycast.gameObject;
        if (pressed)
        {
            data.eligibleForClick = true;
            data.delta = Vector2.zero;
            data.dragging = false;
            // Restored on every press, before the potential-drag event below, so a handler of that
            // event can turn the threshold off for this press.
            data.useDragThreshold = true;
            data.pressPosition = data.position;
            data.pointerPressRaycast = data.pointerCurrentRaycast;
            // Runs before the down event, so a selection made by a down handler is not cleared
            // again.
            DeselectIfSelectionChanged(current, data);
            if (data.pointerEnter != current)
            {
                HandlePointerExitAndEnter(data, current);
            }
            // An object without a down handler can still be clicked: the nearest click handler
            // then counts as the pressed object.
            var newPressed = ExecuteEvents.ExecuteHierarchy(current, data, ExecuteEvents.pointerDownHandler) ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
            float time = Time.unscaledTime;
            // Counts presses on the same object less than 0.3 seconds apart. Presses at 1.0, 1.2
            // and 1.6 seconds give counts of 1, 2 and 1.
            if (newPressed is not null && newPressed == data.lastPress && time - data.clickTime < 0.3f) data.clickCount++;
            else data.clickCount = 1;
            data.clickTime = time;
            data.pointerPress = newPressed;
            data.rawPointerPress = current;
            // Only remembers the drag candidate; ProcessDrag decides when the drag begins.
            data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(current);
            if (data.pointerDrag is not null) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.initializePotentialDrag);
        }
        if (released)
        {
            // Release order is up, then click or drop, then end of drag. The fields are cleared in
            // between only as far as later steps no longer need them, so drop and end-drag
            // handlers can still read the dragged object.
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
            var upHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
            // When one object is both pressed and dragged, ProcessDrag leaves it eligible, so
            // releasing over it sends a click and not a drop.
            if (data.pointerPress is not null && data.pointerPress == upHandler && data.eligibleForClick)
                ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerClickHandler);
            else if (data.pointerDrag is not null && data.dragging)
                ExecuteEvents.ExecuteHierarchy(current, data, ExecuteEvents.dropHandler);
            data.eligibleForClick = false;
            // Kept after the release so the next press can tell whether it hit the same object.
            data.lastPress = data.pointerPress;
            data.pointerPress = null;
            data.rawPointerPress = null;
            if (data.pointerDrag is not null && data.dragging) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);
            data.dragging = false;
            data.pointerDrag = null;
            // Hover is rebuilt from nothing here: everything exits first, then the whole chain
            // under the pointer enters.
            if (current != data.pointerEnter)
            {
                HandlePointerExitAndEnter(data, null);
                HandlePointerExitAndEnter(data, current);
            }
        }
    }

    /// <summary>Drag: begins once the pointer moved past the event system's threshold, then follows it.</summary>
    protected virtual void ProcessDrag(PointerEventData data)
    {
        if (data.pointerDrag is null || !data.pointerDrag || !data.IsPointerMoving()) return;
        if (!data.dragging)
        {
            float threshold = eventSystem.pixelDragThreshold;
            // Compares squares to avoid a root. With a threshold of 10, a move of (6, 8) gives 100
            // against 100 and starts the drag.
            if (!data.useDragThreshold || (data.pressPosition - data.position).sqrMagnitude >= threshold * threshold)
            {
                ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.beginDragHandler);
                // Set after the begin event, and the block below then sends the first drag event
                // in the same call.
                data.dragging = true;
            }
        }
        if (data.dragging)
        {
            // A drag cancels the click on the pressed object.
            if (data.pointerPress != data.pointerDrag)
            {
                // For a button inside a draggable list, the button gets its up event now, and
                // forgetting it here means the release sends it no click.
                ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
                data.eligibleForClick = false;
                data.pointerPress = null;
                data.rawPointerPress = null;
            }
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.dragHandler);
        }
    }

    protected void ProcessScroll(PointerEventData data)
    {
        // The event goes to the nearest scroll handler at or above the hit object; with none,
        // nothing is sent.
        if (!data.IsScrolling()) return;
        var handler = ExecuteEvents.GetEventHandler<IScrollHandler>(data.pointerCurrentRaycast.gameObject);
        ExecuteEvents.ExecuteHierarchy(handler, data, ExecuteEvents.scrollHandler);
    }

    /// <summary>
    /// Compares the nearest select handler with the selection, so pressing a child of the selected
    /// object keeps it, while pressing empty space clears it.
    /// </summary>
    protected void DeselectIfSelectionChanged(GameObject? currentOverGo, BaseEventData data)
    {
        var selectHandler = ExecuteEvents.GetEventHandler<ISelectHandler>(currentOverGo);
        if (selectHandler != eventSystem.currentSelectedGameObject) eventSystem.SetSelectedGameObject(null, data);
    }

    /// <summary>The mouse pointer's event record for this frame, with its ray cast done.</summary>
    protected PointerEventData GetMousePointerEventData()
    {
        bool created = GetPointerData(kMouseLeftId, out var data, true);
        data.Reset();
        var pos = pointerPosition;
        // Must be worked out before the position is overwritten. A new record has no earlier
        // position, so its first delta is zero.
        data.delta = created ? Vector2.zero : pos - data.position;
        data.position = pos;
        data.scrollDelta = Input.mouseScrollDelta;
        data.button = PointerEventData.InputButton.Left;
        eventSystem.RaycastAll(data, m_RaycastResultCache);
        data.pointerCurrentRaycast = FindFirstRaycast(m_RaycastResultCache);
        m_RaycastResultCache.Clear();
        return data;
    }

    /// <summary>
    /// True means a handler used the event, which lets a module skip its own navigation for the
    /// frame.
    /// </summary>
    protected bool SendUpdateEventToSelectedObject()
    {
        var sel = eventSystem.currentSelectedGameObject;
        if (sel is null || !sel) return false;
        var data = GetBaseEventData();
        ExecuteEvents.Execute(sel, data, ExecuteEvents.updateSelectedHandler);
        return data.used;
    }

    /// <summary>
    /// Both events share one object, so the result is true if either was used; a used submit does
    /// not hold back the cancel.
    /// </summary>
    protected bool SendSubmitEventToSelectedObject(bool submit, bool cancel)
    {
        var sel = eventSystem.currentSelectedGameObject;
        if (sel is null || !sel) return false;
        var data = GetBaseEventData();
        if (submit) ExecuteEvents.Execute(sel, data, ExecuteEvents.submitHandler);
        if (cancel) ExecuteEvents.Execute(sel, data, ExecuteEvents.cancelHandler);
        return data.used;
    }
}
