/*
 * Builds scene objects and answers questions about them: whether they are active, which components
 * they hold, and who receives a message. A new object gets its transform first and then, unless it
 * is a template, joins a scene as a root. Components go through AttachComponent, which links,
 * lists and then announces them to the lifecycle. Parenting lives in the transforms, so hierarchy
 * queries here walk _parent and _children directly. Only the root of a tree holds a scene, and
 * destroyed components stay hidden from the lookups even while they are still listed.
 */
namespace Coaster.Engine;

/// <summary>A scene object: a name, a transform, components, an active flag, a layer and a tag.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// The constructor puts the transform in first, so component searches meet it before anything
    /// added later.
    /// </summary>
    internal readonly List<Component> _components = new(2);
    internal bool _activeSelf = true;
    /// <summary>
    /// Held by roots only: Transform.SetParent clears it when the object gets a parent and sets it
    /// again when the object becomes a root.
    /// </summary>
    internal Scene? _scene;
    /// <summary>Set for templates kept by resources and bundles: never woken, never in a scene.</summary>
    internal bool _isTemplate;

    public Transform transform { get; }
    public int layer { get; set; }
    public string tag { get; set; } = "Untagged";

    public GameObject() : this("New Game Object") { }

    /// <summary>
    /// The object is already a root of the active scene when its components are added, and they are
    /// added in the order given.
    /// </summary>
    public GameObject(string name, params Type[] components) : this(name, Engine.Current.Scenes.ActiveOrCreate, false)
    {
        foreach (var t in components) AddComponent(t);
    }

    /// <summary>
    /// With a null scene the object is registered nowhere. ObjectCloner relies on this for child
    /// copies, which it links to their parent itself.
    /// </summary>
    internal GameObject(string name, Scene? scene, bool template)
    {
        this.name = name;
        _isTemplate = template;
        transform = new Transform();
        // The transform is attached and listed by hand instead of through AttachComponent, so the
        // lifecycle gets no component notice for it.
        transform.Attach(this);
        _components.Add(transform);
        if (!template && scene != null)
        {
            _scene = scene;
            scene.AddRoot(this);
        }
    }

    public GameObject gameObject => this;
    public bool activeSelf => _activeSelf;

    /// <summary>
    /// True only if this object and every ancestor have their own flag set and none is a template.
    /// With a parent switched off, a child reads false here while its activeSelf stays true.
    /// </summary>
    public bool activeInHierarchy
    {
        get
        {
            if (_destroyed) return false;
            for (Transform? t = transform; t is not null; t = t._parent)
                if (!t._gameObject._activeSelf || t._gameObject._isTemplate) return false;
            return true;
        }
    }

    /// <summary>
    /// Children hold no scene of their own, so the answer comes from the root; a tree outside any
    /// scene gives Scene.None.
    /// </summary>
    public Scene scene => transform.root.gameObject._scene ?? Scene.None;

    public bool isTemplate => _isTemplate || (transform._parent is not null && transform.root.gameObject._isTemplate);

    public void SetActive(bool value)
    {
        if (_destroyed || _activeSelf == value) return;
        // The effective state is taken before and after the flag changes, and the lifecycle hears
        // only of a real difference. Switching on a child below an inactive parent goes from false
        // to false: the flag is stored, but nothing is announced until the parent is switched on.
        bool wasActive = activeInHierarchy;
        _activeSelf = value;
        bool nowActive = activeInHierarchy;
        if (wasActive != nowActive) Engine.Current.Lifecycle.OnHierarchyActiveChanged(this, nowActive);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        // Transform is refused because the constructor has already made one, and the hierarchy
        // code counts on a single transform per object.
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component");
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    /// <summary>
    /// The order matters: the component must know its object and be in the list before the
    /// lifecycle is told of it, since code run from there may look up either.
    /// </summary>
    internal void AttachComponent(Component c)
    {
        c.Attach(this);
        _components.Add(c);
        Engine.Current.Lifecycle.OnComponentAdded(c);
    }

    /// <summary>
    /// Returns the first live match in the order the components were added. T may also be an
    /// interface, as the test is a plain type check.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c._destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c._destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c._destroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var t in GetComponentsInChildrenEnum<T>(includeInactive)) return t;
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        GetComponentsInChildrenEnum<T>(includeInactive).ToArray();

    /// <summary>
    /// Walks the tree depth first, parents before children, and yields matches lazily. The
    /// component and child lists are read live, so code that adds or removes components between two
    /// results would break the enumeration; GetComponentsInChildren avoids this by collecting them
    /// all first.
    /// </summary>
    internal IEnumerable<T> GetComponentsInChildrenEnum<T>(bool includeInactive) where T : class
    {
        // This one check covers the ancestors, so the loop below needs to test only each object's
        // own flag.
        if (_destroyed || (!includeInactive && !activeInHierarchy)) yield break;
        var stack = new Stack<Transform>();
        stack.Push(transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            var go = t._gameObject;
            // Skipping here also drops everything below the object, because its children are never
            // pushed.
            if (go._destroyed || (!includeInactive && !go._activeSelf)) continue;
            foreach (var c in go._components)
                if (c is T match && !c._destroyed) yield return match;
            // Pushed last to first so the stack hands them back in sibling order: for A, B, C the
            // pushes are C, B, A, and A's whole branch is done before B.
            for (int i = t._children.Count - 1; i >= 0; i--) stack.Push(t._children[i]);
        }
    }

    /// <summary>
    /// Starts at this object and climbs. An inactive object is passed over without ending the
    /// climb, so an inactive child can still find a component on its active parent.
    /// </summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = transform; t is not null; t = t._parent)
        {
            var go = t._gameObject;
            if (!includeInactive && !go.activeInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (Transform? t = transform; t is not null; t = t._parent)
        {
            var go = t._gameObject;
            if (!includeInactive && !go.activeInHierarchy) continue;
            list.AddRange(go.GetComponents<T>());
        }
        return list.ToArray();
    }

    /// <summary>Calls the method named <paramref name="methodName"/> on every behaviour of this object.</summary>
    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        // A destroyed object counts as having no receiver, so the error is still logged when one
        // is required.
        bool found = _destroyed ? false : Messages.Send(this, methodName, value);
        if (!found && options == SendMessageOptions.RequireReceiver)
            Debug.LogError($"SendMessage {methodName} has no receiver!");
    }

    public void SendMessage(string methodName, SendMessageOptions options) => SendMessage(methodName, null, options);

    /// <summary>Sends the message to this object and every active child below it.</summary>
    public void BroadcastMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        bool found = false;
        if (!_destroyed && activeInHierarchy)
        {
            // The receivers are gathered before the first call, so a handler may reparent or
            // create objects without upsetting the walk. One destroyed by an earlier handler is
            // caught by the check in the loop.
            var targets = new List<GameObject>();
            CollectActive(transform, targets);
            foreach (var go in targets)
                if (!go._destroyed) found |= Messages.Send(go, methodName, value);
        }
        if (!found && options == SendMessageOptions.RequireReceiver)
            Debug.LogError($"BroadcastMessage {methodName} has no receiver!");
    }

    public void BroadcastMessage(string methodName, SendMessageOptions options) => BroadcastMessage(methodName, null, options);

    /// <summary>Sends the message to this object and each of its parents.</summary>
    public void SendMessageUpwards(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        bool found = false;
        // Active flags are not looked at here, unlike in BroadcastMessage. The next parent is read
        // after the handlers have run, so a handler that reparents the object changes the route.
        for (Transform? t = transform; t is not null; t = t._parent)
            if (!t._gameObject._destroyed) found |= Messages.Send(t._gameObject, methodName, value);
        if (!found && options == SendMessageOptions.RequireReceiver)
            Debug.LogError($"SendMessageUpwards {methodName} has no receiver!");
    }

    /// <summary>
    /// Adds parents before children; an inactive or destroyed object cuts off its whole branch.
    /// </summary>
    private static void CollectActive(Transform t, List<GameObject> into)
    {
        if (!t._gameObject._activeSelf || t._gameObject._destroyed) return;
        into.Add(t._gameObject);
        foreach (var c in t._children) CollectActive(c, into);
    }

    public bool CompareTag(string value) => tag == value;

    /// <summary>The first active object with this name (or path "a/b") in the loaded scenes.</summary>
    public static GameObject? Find(string name)
    {
        foreach (var root in Engine.Current.Scenes.AllRoots())
        {
            if (!root.activeInHierarchy) continue;
            var found = FindIn(root.transform, name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// A name with a slash is a path that must start at this root; any other name is searched
    /// through the whole active tree. "/a/b" loses its leading slash, "a" must equal the root's
    /// name, and "b" is looked up below it. "/a" can match only the root itself.
    /// </summary>
    private static GameObject? FindIn(Transform root, string name)
    {
        if (name.Contains('/'))
        {
            var rest = name.TrimStart('/');
            int slash = rest.IndexOf('/');
            string first = slash < 0 ? rest : rest[..slash];
            if (root.name != first) return null;
            if (slash < 0) return root.gameObject;
            var t = root.Find(rest[(slash + 1)..]);
            // Transform.Find ignores the active flag, so it is tested here.
            return t is not null && t.gameObject.activeInHierarchy ? t.gameObject : null;
        }
        var stack = new Stack<Transform>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (!t._gameObject._activeSelf || t._gameObject._destroyed) continue;
            if (t.name == name) return t._gameObject;
            // Reverse order again, so the first match in sibling order wins.
            for (int i = t._children.Count - 1; i >= 0; i--) stack.Push(t._children[i]);
        }
        return null;
    }

    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        // Searching for transforms reaches objects whatever other components they have, since each
        // has a transform.
        foreach (var t in FindObjectsOfType<Transform>())
            if (t.gameObject.tag == tag) list.Add(t.gameObject);
        return list.ToArray();
    }

    public static GameObject? FindWithTag(string tag) => FindGameObjectsWithTag(tag).FirstOrDefault();

    internal void MoveToScene(Scene target)
    {
        // Only a root can move by itself; a child belongs to the scene of its root. Children of a
        // moved root follow without further work, as their scene is read through it.
        if (transform._parent is not null || ReferenceEquals(_scene, target)) return;
        _scene?.RemoveRoot(this);
        _scene = target;
        target.AddRoot(this);
    }
}
