/*
 * Ties a component to its scene object and passes lookups, tags and messages on to that object, so
 * a script can call them on itself. Attach stores the link that the forwarding members read, so it
 * has to run before they are used. Toggleable adds an on/off switch that reports each change to
 * the current engine's lifecycle.
 */
namespace Coaster.Engine;

/// <summary>A part of a scene object. Every component lives on exactly one object.</summary>
public abstract class Component : EngineObject
{
    internal GameObject _gameObject = null!;
    internal bool _awoken;
    internal bool _registered;

    internal virtual void Attach(GameObject go) => _gameObject = go;

    public GameObject gameObject => _gameObject;
    public Transform transform => _gameObject.transform;

    /// <summary>
    /// Components share their object's name, so renaming one renames the object. Before Attach,
    /// reading gives "" and a write is dropped. Both null tests check the reference, so a destroyed
    /// object still gives its name.
    /// </summary>
    public override string name { get => _gameObject?.name ?? ""; set { if (_gameObject is not null) _gameObject.name = value; } }
    public string tag { get => _gameObject.tag; set => _gameObject.tag = value; }

    public T? GetComponent<T>() where T : class => _gameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => _gameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => _gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => _gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => _gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => _gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => _gameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => _gameObject.GetComponentsInParent<T>(includeInactive);
    public bool CompareTag(string value) => _gameObject.CompareTag(value);

    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        _gameObject.SendMessage(methodName, value, options);
    public void BroadcastMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        _gameObject.BroadcastMessage(methodName, value, options);
    public void SendMessageUpwards(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        _gameObject.SendMessageUpwards(methodName, value, options);

    /// <summary>Called by the lifecycle when the component first wakes (engine components hook in here).</summary>
    internal virtual void InternalAwake() { }
    /// <summary>
    /// Internal hooks, separate from the OnEnable, OnDisable and OnDestroy that scripts override on
    /// Behaviour.
    /// </summary>
    internal virtual void InternalEnable() { }
    internal virtual void InternalDisable() { }
    internal virtual void InternalDestroy() { }
}

/// <summary>A component that can be switched on and off.</summary>
public abstract class Toggleable : Component
{
    /// <summary>
    /// Starts on through the initialiser, which bypasses the setter and so sends no change notice.
    /// </summary>
    internal bool _enabled = true;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            // The call passes no value, so the field must already hold the new one.
            Engine.Current.Lifecycle.OnEnabledChanged(this);
        }
    }

    /// <summary>
    /// An enabled component on an inactive object gives false here while enabled stays true.
    /// </summary>
    public bool isActiveAndEnabled => _enabled && !_destroyed && _gameObject.activeInHierarchy;
}
