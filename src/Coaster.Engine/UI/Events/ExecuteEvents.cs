/*
 * Execute calls the matching live components on one object, and ExecuteHierarchy repeats that
 * upwards until an object has handled the event. GetEventHandler makes the same climb without
 * calling anything, which lets input code find a target first. The static delegates at the end
 * link each handler interface to its method and are passed as the call argument, which also fixes
 * the handler type.
 */
namespace Coaster.Engine.UI;

/// <summary>Delivers an event to the handlers on an object, or to the first object up its hierarchy that has one.</summary>
public static class ExecuteEvents
{
    /// <summary>Calls every active handler of type <typeparamref name="T"/> on the object; true when there was one.</summary>
    public static bool Execute<T>(GameObject? target, BaseEventData data, Action<T, BaseEventData> call) where T : class, IEventSystemHandler
    {
        if (target is null || !target) return false;
        bool any = false;
        // Handlers may add or remove components, so the loop uses a copy. Liveness is tested just
        // before each call, so a component disabled by an earlier handler is skipped.
        foreach (var c in target._components.ToArray())
        {
            if (c is not T handler || !IsLive(c)) continue;
            // Set before the call, so a handler that throws still counts: the exception is logged,
            // the remaining handlers run, and ExecuteHierarchy stops at this object.
            any = true;
            try
            {
                call(handler, data);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        return any;
    }

    /// <summary>Delivers to the first object from the target upwards that handles the event; returns it.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, BaseEventData data, Action<T, BaseEventData> call) where T : class, IEventSystemHandler
    {
        // The climb ends at the first object with a live handler, whether or not that handler
        // marked the event as used.
        for (var t = root is not null && root ? root.transform : null; t is not null; t = t.parent)
            if (Execute(t.gameObject, data, call)) return t.gameObject;
        return null;
    }

    public static bool CanHandle<T>(GameObject go) where T : class, IEventSystemHandler
    {
        // No copy is needed here, since no handler runs during the search.
        foreach (var c in go._components)
            if (c is T && IsLive(c)) return true;
        return false;
    }

    /// <summary>The first object from <paramref name="root"/> upwards with an active handler of type T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        for (var t = root is not null && root ? root.transform : null; t is not null; t = t.parent)
            if (CanHandle<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    /// <summary>
    /// A component that can be toggled must be enabled and active; any other only has to be
    /// undestroyed and on an object active in the hierarchy.
    /// </summary>
    private static bool IsLive(Component c) => c is Toggleable tg ? tg.isActiveAndEnabled : !c._destroyed && c.gameObject.activeInHierarchy;

    /// <summary>
    /// The pointer delegates cast the data, so they need a PointerEventData. Any other event type
    /// fails the cast, and Execute logs that as a handler exception.
    /// </summary>
    public static readonly Action<IPointerEnterHandler, BaseEventData> pointerEnterHandler = (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static readonly Action<IPointerExitHandler, BaseEventData> pointerExitHandler = (h, d) => h.OnPointerExit((PointerEventData)d);
    public static readonly Action<IPointerDownHandler, BaseEventData> pointerDownHandler = (h, d) => h.OnPointerDown((PointerEventData)d);
    public static readonly Action<IPointerUpHandler, BaseEventData> pointerUpHandler = (h, d) => h.OnPointerUp((PointerEventData)d);
    public static readonly Action<IPointerClickHandler, BaseEventData> pointerClickHandler = (h, d) => h.OnPointerClick((PointerEventData)d);
    public static readonly Action<IInitializePotentialDragHandler, BaseEventData> initializePotentialDrag = (h, d) => h.OnInitializePotentialDrag((PointerEventData)d);
    public static readonly Action<IBeginDragHandler, BaseEventData> beginDragHandler = (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static readonly Action<IDragHandler, BaseEventData> dragHandler = (h, d) => h.OnDrag((PointerEventData)d);
    public static readonly Action<IEndDragHandler, BaseEventData> endDragHandler = (h, d) => h.OnEndDrag((PointerEventData)d);
    public static readonly Action<IDropHandler, BaseEventData> dropHandler = (h, d) => h.OnDrop((PointerEventData)d);
    public static readonly Action<IScrollHandler, BaseEventData> scrollHandler = (h, d) => h.OnScroll((PointerEventData)d);
    /// <summary>
    /// Selection, submit and cancel handlers take the base event, so any event data will do,
    /// including the pointer event that caused a deselection.
    /// </summary>
    public static readonly Action<ISelectHandler, BaseEventData> selectHandler = (h, d) => h.OnSelect(d);
    public static readonly Action<IDeselectHandler, BaseEventData> deselectHandler = (h, d) => h.OnDeselect(d);
    public static readonly Action<IUpdateSelectedHandler, BaseEventData> updateSelectedHandler = (h, d) => h.OnUpdateSelected(d);
    public static readonly Action<ISubmitHandler, BaseEventData> submitHandler = (h, d) => h.OnSubmit(d);
    public static readonly Action<ICancelHandler, BaseEventData> cancelHandler = (h, d) => h.OnCancel(d);
    /// <summary>
    /// Needs an AxisEventData, such as the one GetAxisEventData prepares.
    /// </summary>
    public static readonly Action<IMoveHandler, BaseEventData> moveHandler = (h, d) => h.OnMove((AxisEventData)d);
}
