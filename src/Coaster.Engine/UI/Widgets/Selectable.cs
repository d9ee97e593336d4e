/*
 * Pointer and selection events set three flags, and currentSelectionState derives the state from
 * them and IsInteractable on each read, so no state is stored. Every handler changes its flag
 * first and then calls ApplyState, which fades the target graphic to the matching tint. Derived
 * widgets that override a handler need to call the base version to keep the flags and tint in
 * step.
 */
namespace Coaster.Engine.UI;

/// <summary>
/// Base of the interactive widgets: interactable flag, state (normal, highlighted, pressed, selected,
/// disabled) and the state's tint on the target graphic.
/// </summary>
public class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    public enum Transition { None = 0, ColorTint = 1 }
    public enum SelectionState { Normal = 0, Highlighted = 1, Pressed = 2, Selected = 3, Disabled = 4 }

    private bool _interactable = true;
    [NonSerialized] private bool _pointerInside, _pointerDown, _hasSelection;

    /// <summary>
    /// Turning this off while selected also clears the event system's selection, so a disabled
    /// widget does not keep it. ApplyState comes last to show the final state.
    /// </summary>
    public bool interactable { get => _interactable; set { _interactable = value; if (!value && _hasSelection) EventSystem.current?.SetSelectedGameObject(null); ApplyState(); } }
    public Transition transition { get; set; } = Transition.ColorTint;
    /// <summary>
    /// Assigning new colours does not repaint; they show at the next ApplyState.
    /// </summary>
    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;
    public Graphic? targetGraphic { get; set; }
    public Image? image { get => targetGraphic as Image; set => targetGraphic = value; }

    public SelectionState currentSelectionState
    {
        get
        {
            // The order is the priority. Dragging off a held, selected widget shows Selected, and
            // returning shows Pressed again because _pointerDown is still set.
            if (!IsInteractable()) return SelectionState.Disabled;
            if (_pointerDown && _pointerInside) return SelectionState.Pressed;
            if (_pointerInside) return SelectionState.Highlighted;
            if (_hasSelection) return SelectionState.Selected;
            return SelectionState.Normal;
        }
    }

    public bool isPointerInside => _pointerInside;
    public bool isPointerDown => _pointerDown;
    public bool hasSelection => _hasSelection;

    /// <summary>Interactable, and no enclosing canvas group forbids interaction.</summary>
    public virtual bool IsInteractable()
    {
        if (!_interactable) return false;
        // Walks from this object up to the root, skipping disabled groups. The nearest blocking
        // group wins, unless a group below it ignores its parents: an interactable inner group
        // with ignoreParentGroups yields true even under a blocked outer one.
        for (var t = transform; t is not null; t = t.parent)
            foreach (var c in t.gameObject._components)
                if (c is CanvasGroup { isActiveAndEnabled: true } g)
                {
                    if (!g.interactable) return false;
                    if (g.ignoreParentGroups) return true;
                }
        return true;
    }

    protected internal override void Awake()
    {
        // A graphic assigned earlier is kept; otherwise the one on this object is tinted.
        if (targetGraphic is null) targetGraphic = GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => ApplyState();

    protected internal override void OnDisable()
    {
        // Cleared so that a widget disabled under the pointer does not come back looking hovered
        // or pressed.
        _pointerDown = _pointerInside = false;
        ApplyState();
    }

    public virtual void Select()
    {
        var es = EventSystem.current;
        // Skips the request while the event system is already changing its selection, which
        // prevents a nested change from a select or deselect handler.
        if (es is null || es.alreadySelecting) return;
        es.SetSelectedGameObject(gameObject);
    }

    protected void ApplyState()
    {
        var g = targetGraphic;
        if (g is null || !g || transition != Transition.ColorTint) return;
        var cb = colors;
        var tint = currentSelectionState switch
        {
            SelectionState.Highlighted => cb.highlightedColor,
            SelectionState.Pressed => cb.pressedColor,
            SelectionState.Selected => cb.selectedColor,
            SelectionState.Disabled => cb.disabledColor,
            _ => cb.normalColor,
        };
        g.CrossFadeColor(tint * cb.colorMultiplier, cb.fadeDuration, true, true);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // Selection comes before the pressed flag, so the ApplyState below has the last word and
        // shows Pressed over Selected.
        if (IsInteractable() && EventSystem.current is { } es && es.currentSelectedGameObject != gameObject) es.SetSelectedGameObject(gameObject, eventData);
        // Set even when the widget is not interactable; Disabled is tested first, so the tint is
        // unaffected.
        _pointerDown = true;
        ApplyState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pointerDown = false;
        ApplyState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { _pointerInside = true; ApplyState(); }
    public virtual void OnPointerExit(PointerEventData eventData) { _pointerInside = false; ApplyState(); }
    public virtual void OnSelect(BaseEventData eventData) { _hasSelection = true; ApplyState(); }
    public virtual void OnDeselect(BaseEventData eventData) { _hasSelection = false; ApplyState(); }
}
