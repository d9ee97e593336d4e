/*
 * Each Tick rebuilds the list of usable modules, updates them all, picks the first that wants to
 * be active and lets it process input. That module calls back here: RaycastAll gathers hits from
 * the registered raycasters and sorts them, and SetSelectedGameObject changes the selection with
 * deselect and select events. Enabling registers the system with UISystem, and the current one is
 * looked up there on every read, not stored.
 */
namespace Coaster.Engine.UI;

/// <summary>
/// Routes input to the UI: keeps the selected object, runs the active input module once per frame
/// (before the behaviours' updates), and ray casts into every canvas. The first enabled event system
/// is the current one.
/// </summary>
public sealed class EventSystem : UIBehaviour
{
    private readonly List<BaseInputModule> _modules = new();
    private GameObject? _selected;
    private bool _selecting;
    /// <summary>
    /// Makes the initial selection happen once, at the first tick and not on enabling.
    /// </summary>
    private bool _ticked;

    public static EventSystem? current
    {
        get
        {
            var ui = UISystem.CurrentOrNull;
            if (ui is null) return null;
            foreach (var e in ui.EventSystems) if (e.isActiveAndEnabled) return e;
            return null;
        }
    }

    public GameObject? firstSelectedGameObject { get; set; }
    /// <summary>
    /// A stored object whose bool conversion is false reads as no selection, so callers need not
    /// test for it.
    /// </summary>
    public GameObject? currentSelectedGameObject => _selected is not null && _selected ? _selected : null;
    public BaseInputModule? currentInputModule { get; private set; }
    public bool sendNavigationEvents { get; set; } = true;
    public int pixelDragThreshold { get; set; } = 10;
    public bool alreadySelecting => _selecting;
    public bool isFocused => Application.isFocused;

    /// <summary>Refreshes the list of input modules on this object (after enabling or disabling one).</summary>
    public void UpdateModules()
    {
        // Modules are added in component order, so that order is their priority when Tick chooses.
        _modules.Clear();
        foreach (var c in gameObject._components)
            if (c is BaseInputModule m && m.isActiveAndEnabled && m.IsModuleSupported()) _modules.Add(m);
    }

    public void SetSelectedGameObject(GameObject? selected, BaseEventData? data = null)
    {
        // A select or deselect handler that tries to change the selection lands here: the call is
        // logged and ignored, which prevents recursion.
        if (_selecting)
        {
            Debug.LogError("Attempting to select " + (selected?.name ?? "nothing") + " while already selecting an object.");
            return;
        }
        _selecting = true;
        try
        {
            if (selected == currentSelectedGameObject) return;
            data ??= new BaseEventData(this);
            // The old object is still the current selection while it handles deselect; the new one
            // is already current when it handles select.
            ExecuteEvents.Execute(currentSelectedGameObject, data, ExecuteEvents.deselectHandler);
            _selected = selected;
            ExecuteEvents.Execute(currentSelectedGameObject, data, ExecuteEvents.selectHandler);
        }
        finally
        {
            _selecting = false;
        }
    }

    /// <summary>Every UI object under the pointer, front-most first: screen-space canvases before world-space ones.</summary>
    public void RaycastAll(PointerEventData data, List<RaycastResult> results)
    {
        results.Clear();
        var ui = UISystem.Current;
        // Loops over a copy, so raycasters may register or leave during the casts.
        foreach (var r in ui.Raycasters.ToArray())
            if (r.isActiveAndEnabled) r.Raycast(data, results);
        // Between different raycasters a higher sorting order comes first, then, in world space,
        // the shorter distance. Hits from the same raycaster skip both and compare only depth,
        // greater first.
        results.Sort(static (a, b) =>
        {
            if (a.worldSpace != b.worldSpace) return a.worldSpace ? 1 : -1;
            if (a.module != b.module)
            {
                if (a.sortingOrder != b.sortingOrder) return b.sortingOrder.CompareTo(a.sortingOrder);
                if (a.worldSpace && a.distance != b.distance) return a.distance.CompareTo(b.distance);
            }
            return b.depth.CompareTo(a.depth);
        });
        for (int i = 0; i < results.Count; i++) { var r = results[i]; r.index = i; results[i] = r; }
    }

    /// <summary>Whether the pointer is over UI (see <see cref="BaseInputModule.IsPointerOverGameObject"/>).</summary>
    public bool IsPointerOverGameObject() => IsPointerOverGameObject(BaseInputModule.kMouseLeftId);

    /// <summary>
    /// A developer window counts as UI even when no input module is active.
    /// </summary>
    public bool IsPointerOverGameObject(int pointerId) =>
        DevGui.IsPointerOver || (currentInputModule is not null && currentInputModule && currentInputModule.IsPointerOverGameObject(pointerId));

    internal void Tick()
    {
        if (!_ticked)
        {
            _ticked = true;
            if (firstSelectedGameObject is not null && firstSelectedGameObject) SetSelectedGameObject(firstSelectedGameObject);
        }
        UpdateModules();
        // Every usable module is updated, including those not chosen, before any is asked whether
        // it should activate.
        foreach (var m in _modules) m.UpdateModule();
        BaseInputModule? active = null;
        foreach (var m in _modules)
            if (m.ShouldActivateModule()) { active = m; break; }
        // On a change the old module is deactivated before the new one is activated, and the new
        // one processes input in this same tick.
        if (active != currentInputModule)
        {
            if (currentInputModule is not null && currentInputModule) currentInputModule.DeactivateModule();
            currentInputModule = active;
            active?.ActivateModule();
        }
        active?.Process();
    }

    internal override void InternalEnable() => UISystem.Current.EventSystems.Add(this);
    internal override void InternalDisable() => UISystem.CurrentOrNull?.EventSystems.Remove(this);
}
