using System.Reflection;

namespace Coaster.Engine;

/// <summary>Common part of event lists: calls set by a scene builder (target and method name) and listeners added by code.</summary>
public abstract class EventListBase
{
    /// <summary>A call wired by a scene's builder: a method of a target object, with an optional fixed argument.</summary>
    public sealed record PersistentCall(EngineObject Target, string Method, object? Argument, bool HasArgument);

    protected readonly List<PersistentCall> _persistent = new();

    public int GetPersistentEventCount() => _persistent.Count;
    public EngineObject GetPersistentTarget(int index) => _persistent[index].Target;
    public string GetPersistentMethodName(int index) => _persistent[index].Method;
    public IReadOnlyList<PersistentCall> PersistentCalls => _persistent;

    /// <summary>Wires a call to a method (public or not) of a component or object, as a scene builder does.</summary>
    public void AddPersistentCall(EngineObject target, string method) => _persistent.Add(new PersistentCall(target, method, null, false));

    /// <summary>Wires a call with a fixed argument (a number, a text, an object).</summary>
    public void AddPersistentCall(EngineObject target, string method, object? argument) => _persistent.Add(new PersistentCall(target, method, argument, true));

    public void RemovePersistentCalls() => _persistent.Clear();

    protected void InvokePersistent(object? dynamicArgument, bool hasDynamic)
    {
        foreach (var call in _persistent.ToArray())
        {
            if (!EngineObject.IsAlive(call.Target)) continue;
            object? arg = call.HasArgument ? call.Argument : dynamicArgument;
            if (!Messages.Invoke(call.Target, call.Method, call.HasArgument || hasDynamic ? arg : null))
                Debug.LogError($"Event call {call.Target.GetType().Name}.{call.Method} has no such method");
        }
    }

    internal abstract EventListBase CloneWith(Func<EngineObject, object> mapTarget);

    protected void CopyPersistentTo(EventListBase other, Func<EngineObject, object> mapTarget)
    {
        foreach (var c in _persistent)
            other._persistent.Add(c with { Target = (EngineObject)mapTarget(c.Target), Argument = c.Argument is EngineObject eo ? mapTarget(eo) : c.Argument });
    }
}

/// <summary>An event without argument: the scene-wired calls, then the code listeners.</summary>
public class EventList : EventListBase
{
    private readonly List<Action> _listeners = new();

    public void AddListener(Action call) => _listeners.Add(call);
    public void RemoveListener(Action call) => _listeners.Remove(call);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke()
    {
        InvokePersistent(null, false);
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Debug.LogException(e is TargetInvocationException { InnerException: { } inner } ? inner : e); }
        }
    }

    internal override EventListBase CloneWith(Func<EngineObject, object> mapTarget)
    {
        var copy = (EventList)Activator.CreateInstance(GetType())!;
        CopyPersistentTo(copy, mapTarget);
        return copy;
    }
}

/// <summary>An event with one argument, passed to listeners and to wired calls without a fixed argument.</summary>
public class EventList<T> : EventListBase
{
    private readonly List<Action<T>> _listeners = new();

    public void AddListener(Action<T> call) => _listeners.Add(call);
    public void RemoveListener(Action<T> call) => _listeners.Remove(call);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke(T value)
    {
        InvokePersistent(value, true);
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    internal override EventListBase CloneWith(Func<EngineObject, object> mapTarget)
    {
        var copy = (EventList<T>)Activator.CreateInstance(GetType())!;
        CopyPersistentTo(copy, mapTarget);
        return copy;
    }
}
