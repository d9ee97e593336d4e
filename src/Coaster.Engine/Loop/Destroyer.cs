/*
 * Destroys objects in two steps. Destroy marks the object at once, along with everything below it
 * for a GameObject, and queues it; Flush, which Engine.RunFrame calls last, runs the disable and
 * destroy calls and unlinks it. Delayed requests wait unmarked in their own list until RunDelayed,
 * called between routines and late updates, passes the due ones to Destroy.
 */
namespace Coaster.Engine;

/// <summary>
/// Destruction: an object reads as gone from the Destroy call on; its disable and destroy
/// calls run and it leaves the hierarchy at the end of the frame.
/// </summary>
internal sealed class Destroyer
{
    private readonly Engine _engine;
    private readonly List<EngineObject> _pending = new();
    private readonly List<(EngineObject obj, double at)> _delayed = new();

    public Destroyer(Engine engine) => _engine = engine;

    public void Destroy(EngineObject obj, float delay)
    {
        if (delay > 0f)
        {
            // A delay of 0.5 asked for at time 2.0 is due in the first frame whose time is 2.5 or
            // more.
            _delayed.Add((obj, _engine.Time.Time + delay));
            return;
        }
        switch (obj)
        {
            case Transform t:
                Debug.LogError($"Destroying the transform of '{t.name}' is not allowed; destroy its object instead");
                return;
            case GameObject go:
                MarkTree(go.transform);
                break;
            case Component c:
                c._destroyed = true;
                if (c is Behaviour b) _engine.Routines.StopAll(b);
                break;
            default:
                obj._destroyed = true;
                break;
        }
        // For a GameObject only the root of the marked tree is queued here; Finish walks down to
        // the rest.
        _pending.Add(obj);
    }

    private void MarkTree(Transform t)
    {
        t._gameObject._destroyed = true;
        foreach (var c in t._gameObject._components)
        {
            c._destroyed = true;
            if (c is Behaviour b) _engine.Routines.StopAll(b);
        }
        foreach (var child in t._children) MarkTree(child);
    }

    /// <summary>Delayed destroys whose time has come (scaled time).</summary>
    public void RunDelayed()
    {
        if (_delayed.Count == 0) return;
        double now = _engine.Time.Time;
        // Runs backwards so that RemoveAt shifts only entries already visited.
        for (int i = _delayed.Count - 1; i >= 0; i--)
        {
            var (obj, at) = _delayed[i];
            if (at > now) continue;
            _delayed.RemoveAt(i);
            if (EngineObject.IsAlive(obj)) Destroy(obj, 0f);
        }
    }

    public void Flush()
    {
        // OnDestroy may call Destroy again; such objects land in the emptied queue and are
        // finished by another pass of this loop, in the same frame.
        while (_pending.Count > 0)
        {
            var batch = _pending.ToArray();
            _pending.Clear();
            foreach (var obj in batch)
            {
                switch (obj)
                {
                    case GameObject go:
                        Finish(go);
                        break;
                    case Component c:
                        FinishComponent(c);
                        c._gameObject._components.Remove(c);
                        break;
                    default:
                        obj.OnAssetDestroyed();
                        break;
                }
            }
        }
    }

    private void Finish(GameObject go)
    {
        // Children first, then the object itself.
        foreach (var child in go.transform._children.ToArray()) Finish(child._gameObject);
        foreach (var c in go._components.ToArray()) FinishComponent(c);
        var t = go.transform;
        // Changes the list that the parent's own Finish may be looping over, which is why that
        // loop runs on a copy.
        if (t._parent is not null) t._parent._children.Remove(t);
        else go._scene?.RemoveRoot(go);
    }

    private void FinishComponent(Component c)
    {
        if (c._registered) _engine.Lifecycle.Disable(c);
        // A component that never woke gets no destroy calls, and clearing the flag before them
        // keeps one that was queued twice from getting them again.
        if (!c._awoken) return;
        c._awoken = false;
        try
        {
            if (c is Behaviour b) b.OnDestroy();
            c.InternalDestroy();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}
