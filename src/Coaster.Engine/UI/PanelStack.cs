namespace Coaster.Engine.UI;

/// <summary>
/// A scene's panels one over another: pushing shows a panel and hides the one below (or keeps it
/// visible but out of reach, for a dialog over a screen), popping goes back to it, and Escape pops.
/// The first panel stays: going back from it raises <see cref="onBackAtRoot"/> instead, which the
/// scene may use to leave. The top panel gets the keyboard and pad focus.
/// </summary>
public sealed class PanelStack : Behaviour
{
    private readonly List<Entry> _entries = new();

    /// <summary>Back was asked for with only the first panel left.</summary>
    public EventList onBackAtRoot { get; set; } = new();

    public int Count => _entries.Count;
    public GameObject? Top => _entries.Count > 0 ? _entries[^1].Panel : null;
    public IReadOnlyList<GameObject> Panels => _entries.Select(e => e.Panel).ToList();

    /// <summary>Shows a panel on top; the one below hides, or stays visible without taking input when <paramref name="keepBelow"/>.</summary>
    public void Push(GameObject panel, bool keepBelow = false)
    {
        if (_entries.Any(e => e.Panel == panel))
        {
            Debug.LogWarning($"Panel {panel.name} is already on the stack");
            return;
        }
        if (_entries.Count > 0)
        {
            var below = _entries[^1];
            below.Selected = EventSystem.current?.currentSelectedGameObject;
            if (keepBelow) Block(below.Panel, true);
            else below.Panel.SetActive(false);
        }
        _entries.Add(new Entry(panel, keepBelow));
        // Drawn over a panel kept below it.
        panel.transform.SetAsLastSibling();
        panel.SetActive(true);
        Focus(panel, null);
    }

    /// <summary>Hides the top panel and shows the one below with its focus as it was; returns the panel popped (null at the first).</summary>
    public GameObject? Pop()
    {
        if (_entries.Count <= 1)
        {
            onBackAtRoot.Invoke();
            return null;
        }
        var top = _entries[^1];
        _entries.RemoveAt(_entries.Count - 1);
        top.Panel.SetActive(false);
        var below = _entries[^1];
        if (top.KeptBelow) Block(below.Panel, false);
        else below.Panel.SetActive(true);
        Focus(below.Panel, below.Selected);
        return top.Panel;
    }

    protected internal override void Update()
    {
        if (BackPressed()) Pop();
    }

    // "Back": Escape, or the pad's east or back button (the actions file).
    private static bool BackPressed() => Input.GetButtonDown(EngineActions.Back);

    private static void Focus(GameObject panel, GameObject? remembered)
    {
        // Placed now, so a panel shown this frame is where a click or a look-up finds it.
        UISystem.Current.UpdateLayout();
        var events = EventSystem.current;
        if (events is null) return;
        var target = remembered != null && remembered!.activeInHierarchy ? remembered
            : panel.GetComponentsInChildren<Selectable>().FirstOrDefault(s => s.interactable)?.gameObject;
        events.SetSelectedGameObject(target);
    }

    private static void Block(GameObject panel, bool blocked)
    {
        var group = panel.GetComponent<CanvasGroup>() ?? panel.AddComponent<CanvasGroup>();
        group.interactable = !blocked;
        group.blocksRaycasts = !blocked;
    }

    private sealed class Entry(GameObject panel, bool keptBelow)
    {
        public GameObject Panel { get; } = panel;
        public bool KeptBelow { get; } = keptBelow;
        public GameObject? Selected { get; set; }
    }
}
