namespace Coaster.Engine.UI;

/// <summary>
/// A scene's panels one over another: pushing shows a panel and hides the one below (or keeps it
/// visible but out of reach, for a dialog over a screen), popping goes back to it, and "Back" pops
/// (or does what the top panel was pushed with). The first panel stays: going back from it raises
/// <see cref="onBackAtRoot"/> instead, which the scene may use to leave. The top panel gets the
/// keyboard and pad focus.
/// </summary>
public sealed class PanelStack : Behaviour
{
    private readonly List<Entry> _entries = new();
    private GameObject? _root;

    /// <summary>Back was asked for with only the first panel left.</summary>
    public EventList onBackAtRoot { get; set; } = new();

    public int Count => _entries.Count;
    public GameObject? Top => _entries.Count > 0 ? _entries[^1].Panel : null;
    public IReadOnlyList<GameObject> Panels => _entries.Select(e => e.Panel).ToList();

    /// <summary>The scene's own screen, pushed first (when the stack wakes, or at once on an empty awake stack), so every later panel opens over it.</summary>
    public GameObject? root
    {
        get => _root;
        set
        {
            _root = value;
            if (_awoken && value != null && _entries.Count == 0) Push(value);
        }
    }

    public bool Contains(GameObject panel) => _entries.Any(e => e.Panel == panel);

    /// <summary>Whether "Back" went down this frame: the engine's action unless the scene reads it through a facade of its own.</summary>
    public Func<bool> backPressed { get; set; } = static () => Input.GetButtonDown(EngineActions.Back);

    protected internal override void Awake()
    {
        if (root != null && _entries.Count == 0) Push(root);
    }

    /// <summary>
    /// Shows a panel on top; the one below hides, or stays visible without taking input when <paramref name="keepBelow"/>.
    /// <paramref name="onBack"/>: what "Back" does while the panel is on top, in place of popping it.
    /// </summary>
    public void Push(GameObject panel, bool keepBelow = false, Action? onBack = null)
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
        _entries.Add(new Entry(panel, keepBelow, onBack));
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
        return PopTop();
    }

    /// <summary>Closes a panel and every panel over it; nothing when it is not on the stack or is the first.</summary>
    public void Close(GameObject panel)
    {
        int at = _entries.FindIndex(e => e.Panel == panel);
        if (at < 1) return;
        while (_entries.Count > at) PopTop();
    }

    /// <summary>What "Back" does: the top panel's own answer, else a pop (at the first panel, <see cref="onBackAtRoot"/>).</summary>
    public void Back()
    {
        if (_entries.Count > 1 && _entries[^1].OnBack is { } onBack) onBack();
        else Pop();
    }

    private GameObject PopTop()
    {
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
        if (backPressed()) Back();
    }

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

    private sealed class Entry(GameObject panel, bool keptBelow, Action? onBack)
    {
        public GameObject Panel { get; } = panel;
        public bool KeptBelow { get; } = keptBelow;
        public Action? OnBack { get; } = onBack;
        public GameObject? Selected { get; set; }
    }
}
