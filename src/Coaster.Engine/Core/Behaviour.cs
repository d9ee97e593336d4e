using System.Collections;
using System.Reflection;

namespace Coaster.Engine;

/// <summary>
/// A scripted component: the frame loop calls its lifecycle methods, and it hosts routines.
/// Override only what you need; the loop skips methods a type does not override.
/// </summary>
public abstract class Behaviour : Toggleable
{
    internal bool _started;
    internal bool _startQueued;
    internal BehaviourKinds _kinds;
    internal readonly List<Coroutine> _routines = new();
    internal readonly int[] _slots = { -1, -1, -1 };

    protected Behaviour() => _kinds = BehaviourKinds.Of(GetType());

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    /// <summary>The window lost (true) or regained (false) focus, as a phone app is paused and resumed.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Starts a routine; it runs at once up to its first wait.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Engine.Current.Routines.Start(this, routine, null);

    /// <summary>Starts the routine method of this name (with an optional argument); it can be stopped by name.</summary>
    public Coroutine StartCoroutine(string methodName, object? value = null)
    {
        var method = Messages.FindMethod(GetType(), methodName);
        if (method is null || !typeof(IEnumerator).IsAssignableFrom(method.ReturnType))
        {
            Debug.LogError($"Coroutine '{methodName}' couldn't be started: no such routine on {GetType().Name}");
            return Coroutine.Finished;
        }
        var args = method.GetParameters().Length == 0 ? null : new[] { value };
        var routine = (IEnumerator)method.Invoke(this, args)!;
        return Engine.Current.Routines.Start(this, routine, methodName);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null && ReferenceEquals(routine.Owner, this)) Engine.Current.Routines.Stop(routine);
    }

    public void StopCoroutine(IEnumerator routine)
    {
        foreach (var r in _routines.ToList())
            if (r.Root == routine) Engine.Current.Routines.Stop(r);
    }

    public void StopCoroutine(string methodName)
    {
        foreach (var r in _routines.ToList())
            if (r.MethodName == methodName) Engine.Current.Routines.Stop(r);
    }

    public void StopAllCoroutines()
    {
        foreach (var r in _routines.ToList()) Engine.Current.Routines.Stop(r);
    }

    /// <summary>Calls the method of this name after <paramref name="time"/> scaled seconds.</summary>
    public void Invoke(string methodName, float time) => StartCoroutine(InvokeLater(methodName, time, -1f));

    public void InvokeRepeating(string methodName, float time, float repeatRate) => StartCoroutine(InvokeLater(methodName, time, repeatRate));

    public void CancelInvoke()
    {
        foreach (var r in _routines.ToList())
            if (r.InvokeName != null) Engine.Current.Routines.Stop(r);
    }

    public void CancelInvoke(string methodName)
    {
        foreach (var r in _routines.ToList())
            if (r.InvokeName == methodName) Engine.Current.Routines.Stop(r);
    }

    public bool IsInvoking(string methodName) => _routines.Any(r => r.InvokeName == methodName && !r.IsDone);

    private IEnumerator InvokeLater(string methodName, float time, float repeat)
    {
        Engine.Current.Routines.Current!.InvokeName = methodName;
        yield return new WaitForSeconds(time);
        while (true)
        {
            Messages.Invoke(this, methodName, null);
            if (repeat < 0f) yield break;
            yield return new WaitForSeconds(repeat);
        }
    }
}

/// <summary>Which lifecycle methods a behaviour type overrides, found once per type.</summary>
internal readonly struct BehaviourKinds
{
    public readonly bool Update, LateUpdate, FixedUpdate;

    private BehaviourKinds(bool u, bool l, bool f) { Update = u; LateUpdate = l; FixedUpdate = f; }

    private static readonly Dictionary<Type, BehaviourKinds> _cache = new();

    public static BehaviourKinds Of(Type type)
    {
        lock (_cache)
        {
            if (_cache.TryGetValue(type, out var k)) return k;
            k = new BehaviourKinds(Overrides(type, "Update"), Overrides(type, "LateUpdate"), Overrides(type, "FixedUpdate"));
            _cache[type] = k;
            return k;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
