using System.Collections;

namespace Coaster.Engine;

/// <summary>Runs routines: at once up to the first wait, then each frame, at the end of frames or after fixed steps.</summary>
internal sealed class RoutineScheduler
{
    private readonly Engine _engine;
    private List<Coroutine> _frame = new();
    private List<Coroutine> _endOfFrame = new();
    private List<Coroutine> _fixed = new();
    private List<Coroutine> _spare = new();

    public RoutineScheduler(Engine engine) => _engine = engine;

    /// <summary>The routine being advanced right now.</summary>
    public Coroutine? Current { get; private set; }

    public int Count => _frame.Count + _endOfFrame.Count + _fixed.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine, string? methodName)
    {
        if (routine is null) throw new ArgumentNullException(nameof(routine));
        if (!owner.gameObject.activeInHierarchy || owner._destroyed)
        {
            Debug.LogError($"Coroutine couldn't be started because the game object '{owner.name}' is inactive!");
            return Coroutine.Finished;
        }
        var c = new Coroutine(owner, routine, methodName);
        owner._routines.Add(c);
        Advance(c);
        if (!c.IsDone) Enqueue(c);
        return c;
    }

    public void Stop(Coroutine c)
    {
        if (c.IsDone) return;
        c.IsDone = true;
        c.Owner?._routines.Remove(c);
    }

    /// <summary>Ends every routine of the behaviour, as when its object goes inactive or is destroyed.</summary>
    public void StopAll(Behaviour owner)
    {
        if (owner._routines.Count == 0) return;
        foreach (var c in owner._routines) c.IsDone = true;
        owner._routines.Clear();
    }

    private void Enqueue(Coroutine c)
    {
        switch (c.Waiting)
        {
            case WaitForEndOfFrame:
                _endOfFrame.Add(c);
                break;
            case WaitForFixedUpdate:
                _fixed.Add(c);
                break;
            default:
                _frame.Add(c);
                break;
        }
    }

    /// <summary>Runs the routine until it waits or ends.</summary>
    private void Advance(Coroutine c)
    {
        var previous = Current;
        Current = c;
        try
        {
            while (!c.IsDone)
            {
                var top = c.Stack.Peek();
                bool more;
                try
                {
                    more = top.MoveNext();
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                    Finish(c);
                    return;
                }
                if (c.IsDone) return; // stopped from inside
                if (!more)
                {
                    c.Stack.Pop();
                    if (c.Stack.Count == 0) { Finish(c); return; }
                    continue;
                }
                var y = top.Current;
                if (y is IEnumerator nested)
                {
                    c.Stack.Push(nested);
                    continue;
                }
                SetWait(c, y);
                return;
            }
        }
        finally
        {
            Current = previous;
        }
    }

    private void SetWait(Coroutine c, object? y)
    {
        c.Waiting = y;
        c.ResumeAfterFrame = _engine.Time.FrameCount;
        switch (y)
        {
            case WaitForSeconds w:
                c.WaitUntilTime = _engine.Time.Time + w.Seconds;
                break;
            case WaitForSecondsRealtime r:
                r.Begin();
                break;
        }
    }

    private static void Finish(Coroutine c)
    {
        c.IsDone = true;
        c.Owner?._routines.Remove(c);
    }

    private bool Ready(Coroutine c)
    {
        if (_engine.Time.FrameCount <= c.ResumeAfterFrame) return false;
        switch (c.Waiting)
        {
            case null:
                return true;
            case WaitForSeconds:
                return _engine.Time.Time >= c.WaitUntilTime;
            case CustomYieldInstruction custom:
                return !custom.keepWaiting;
            case AsyncOperation op:
                return op.isDone;
            case Coroutine other:
                return other.IsDone;
            default:
                return true; // an unknown value waits one frame
        }
    }

    /// <summary>Frame routines, after the updates.</summary>
    public void RunFrame() => RunList(ref _frame, ready: true);

    /// <summary>End-of-frame routines, after drawing. A routine that waits for the end again resumes next frame.</summary>
    public void RunEndOfFrame() => RunList(ref _endOfFrame, ready: false);

    public void RunFixed() => RunList(ref _fixed, ready: false);

    // Routines that wait again while their list runs land in the fresh list, so each runs once per pass.
    private void RunList(ref List<Coroutine> list, bool ready)
    {
        if (list.Count == 0) return;
        var current = list;
        list = _spare;
        _spare = current;
        foreach (var c in current)
        {
            if (c.IsDone) continue;
            if (ready && !Ready(c)) { list.Add(c); continue; }
            Advance(c);
            if (!c.IsDone) Enqueue(c);
        }
        current.Clear();
    }
}
