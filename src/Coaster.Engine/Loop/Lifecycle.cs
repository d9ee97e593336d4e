/*
 * Drives components through wake, enable, start and disable, and keeps the lists of enabled
 * behaviours for updates, late updates and fixed updates. An added component wakes at once or at
 * the end of the open batch, and Wake passes on to Enable when the component and its object are
 * both active. Enable queues a behaviour's Start, which waits until RunStarts drains the queue.
 * The flags on the component (_awoken, _registered, _startQueued, _started) guard against repeated
 * transitions. Exceptions from callbacks are logged, so one failing component does not stop the
 * others.
 */
namespace Coaster.Engine;

/// <summary>Wakes, enables, starts and disables components as objects come and go.</summary>
internal sealed class Lifecycle
{
    private int _batchDepth;
    private readonly List<Component> _batch = new();
    private List<Behaviour> _startQueue = new();
    private List<Behaviour> _startSpare = new();

    public readonly BehaviourList Updates = new(0);
    public readonly BehaviourList LateUpdates = new(1);
    public readonly BehaviourList FixedUpdates = new(2);

    /// <summary>Enabled components that draw into the developer overlay.</summary>
    public int DevGuiHandlers;

    /// <summary>Components added inside a batch wake together at its end (a scene build, a clone).</summary>
    public void BeginBatch() => _batchDepth++;

    public void EndBatch()
    {
        // Batches nest: the end of an inner one only lowers the depth, and the outermost end wakes
        // what was gathered.
        if (--_batchDepth > 0) return;
        // Wake runs game code that may open a batch and add to _batch, so the loop works on a
        // copy.
        var pending = _batch.ToArray();
        _batch.Clear();
        foreach (var c in pending) Wake(c);
    }

    public void OnComponentAdded(Component c)
    {
        if (c._gameObject.isTemplate) return;
        if (_batchDepth > 0) { _batch.Add(c); return; }
        Wake(c);
    }

    /// <summary>Wakes the component when its object is active; enables it when it is also enabled.</summary>
    public void Wake(Component c)
    {
        // A component on an inactive object stays unwoken here; OnHierarchyActiveChanged tries
        // again when the object becomes active.
        if (c._destroyed || c._awoken || !c._gameObject.activeInHierarchy) return;
        c._awoken = true;
        try
        {
            c.InternalAwake();
            if (c is Behaviour b) b.Awake();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
        // Checked again because Awake may have destroyed, disabled or deactivated the component.
        // An Awake that threw still gets this far.
        if (!c._destroyed && IsEnabled(c) && c._gameObject.activeInHierarchy) Enable(c);
    }

    private static bool IsEnabled(Component c) => c is not Toggleable t || t._enabled;

    private void Enable(Component c)
    {
        if (c._registered) return;
        c._registered = true;
        if (c is UI.IDevGuiHandler) DevGuiHandlers++;
        try
        {
            c.InternalEnable();
            if (c is Behaviour b)
            {
                // Disabling leaves a queued behaviour in the queue, so _startQueued keeps a quick
                // off and on from queuing it twice.
                if (!b._started && !b._startQueued)
                {
                    b._startQueued = true;
                    _startQueue.Add(b);
                }
                if (b._kinds.Update) Updates.Add(b);
                if (b._kinds.LateUpdate) LateUpdates.Add(b);
                if (b._kinds.FixedUpdate) FixedUpdates.Add(b);
                b.OnEnable();
            }
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    public void Disable(Component c)
    {
        if (!c._registered) return;
        c._registered = false;
        if (c is UI.IDevGuiHandler) DevGuiHandlers--;
        try
        {
            if (c is Behaviour b)
            {
                Updates.Remove(b);
                LateUpdates.Remove(b);
                FixedUpdates.Remove(b);
                b.OnDisable();
            }
            c.InternalDisable();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    public void OnEnabledChanged(Toggleable t)
    {
        if (t._destroyed || !t._awoken) return;
        if (t._enabled && t._gameObject.activeInHierarchy) Enable(t);
        else Disable(t);
    }

    public void OnHierarchyActiveChanged(GameObject go, bool nowActive)
    {
        if (go.isTemplate) return;
        var objects = new List<GameObject>();
        // The objects are gathered before any callback runs, so callbacks that reparent or switch
        // objects do not disturb the walk.
        Collect(go.transform, objects, first: true);
        foreach (var o in objects)
        {
            foreach (var c in o._components.ToArray())
            {
                if (c._destroyed) continue;
                if (nowActive)
                {
                    if (!c._awoken) Wake(c);
                    else if (IsEnabled(c)) Enable(c);
                }
                else
                {
                    Disable(c);
                    // Routines end when the object goes inactive, even for a behaviour already
                    // disabled; OnEnabledChanged alone leaves them running.
                    if (c is Behaviour b) Engine.Current.Routines.StopAll(b);
                }
            }
        }
    }

    // Objects whose effective active state follows the changed one: those not switched off themselves.
    private static void Collect(Transform t, List<GameObject> into, bool first)
    {
        var go = t._gameObject;
        // The starting object is taken whatever its own flag says, since a switch-off must reach
        // it too. A child switched off itself was already inactive, so its whole subtree is
        // skipped.
        if (!first && !go._activeSelf) return;
        if (go._destroyed) return;
        into.Add(go);
        foreach (var c in t._children) Collect(c, into, false);
    }

    /// <summary>Calls Start on every behaviour enabled since the last pass, before its first update.</summary>
    public void RunStarts()
    {
        // A Start may enable further behaviours. They land in the swapped-in list, not the one
        // being enumerated, and the loop repeats until no new ones appear.
        while (_startQueue.Count > 0)
        {
            var queue = _startQueue;
            _startQueue = _startSpare;
            _startSpare = queue;
            foreach (var b in queue)
            {
                b._startQueued = false;
                // One disabled before its turn is skipped with _startQueued already cleared, so
                // enabling it later queues it again.
                if (b._started || b._destroyed || !b._registered) continue;
                b._started = true;
                try
                {
                    b.Start();
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                }
            }
            queue.Clear();
        }
    }
}
