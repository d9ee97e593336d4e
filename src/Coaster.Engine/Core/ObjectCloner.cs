/*
 * Copies a scene object, or the object that owns a given component, in two passes. CopyTree first
 * creates every object and component and records each original with its copy in a map; CopyFields
 * then fills the components, using the map to redirect references. The map has to be complete
 * before the second pass, or a reference to a later sibling would still point at the original.
 * Both passes run inside one lifecycle batch, so the new components are not woken half filled.
 * Field lists are cached per type under a lock.
 */
using System.Collections;
using System.Reflection;

namespace Coaster.Engine;

/// <summary>
/// Copies an object tree with its components' fields. References into the copied tree point at the
/// copies; lists, arrays, event lists and [Serializable] records are copied by value; other
/// references are shared; [NonSerialized] fields keep their defaults.
/// </summary>
internal static class ObjectCloner
{
    private static readonly Dictionary<Type, FieldInfo[]> _fields = new();
    // Whether a value kind holds references; asked for every value field of every copy, so kept per kind.
    private static readonly Dictionary<Type, bool> _holdsReferences = new();

    public static T Clone<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation, bool worldStays) where T : EngineObject
    {
        if (!EngineObject.IsAlive(original)) throw new ArgumentException("The object to copy is null or destroyed");
        GameObject? sourceGo = original switch { GameObject g => g, Component c => c.gameObject, _ => null };
        // Something that belongs to no scene object is copied only if it is a material.
        if (sourceGo is null)
        {
            return original switch
            {
                Material m => (T)(EngineObject)new Material(m),
                _ => throw new ArgumentException($"Cannot copy a {original.GetType().Name}"),
            };
        }

        var engine = Engine.Current;
        // Keys are compared by identity, so two records that are equal by value still get separate
        // copies.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        // The matching EndBatch is in the finally block, so a failed copy does not leave the batch
        // open.
        engine.Lifecycle.BeginBatch();
        GameObject copy;
        try
        {
            copy = CopyTree(sourceGo, null, map);
            var t = copy.transform;
            // The parent comes before the position and rotation, as those setters convert world
            // values through it. A given position overrides worldStays, since the old world place
            // would be replaced anyway.
            if (parent is not null) t.SetParent(parent, worldStays && position is null);
            if (position is { } p) t.position = p;
            if (rotation is { } r) t.rotation = r;
            // Loops over a snapshot because CopyFields adds serializable records to the map as it
            // goes.
            foreach (var (src, dst) in map.ToArray())
                if (src is Component sc && sc is not Transform) CopyFields(sc, (Component)dst, map);
        }
        finally
        {
            engine.Lifecycle.EndBatch();
        }
        if (original is GameObject) return (T)(EngineObject)copy;
        // For a component the caller gets its counterpart on the copy, not the copied object.
        return (T)map[original];
    }

    /// <summary>
    /// Copies one object and calls itself for its children. Only the top copy gets a scene and the
    /// "(Clone)" suffix.
    /// </summary>
    private static GameObject CopyTree(GameObject src, Transform? parent, Dictionary<object, object> map)
    {
        var scene = parent is null ? Engine.Current.Scenes.ActiveOrCreate : null;
        var go = new GameObject(src.name + (parent is null ? "(Clone)" : ""), scene, template: false)
        {
            layer = src.layer,
            tag = src.tag,
        };
        // Written straight to the field, as SetActive would notify the lifecycle about an
        // unfinished object.
        go._activeSelf = src._activeSelf;
        map[src] = go;
        map[src.transform] = go.transform;
        var t = go.transform;
        if (parent is not null)
        {
            // Linked by hand instead of through SetParent: the child was never a scene root, so
            // there is nothing to unregister, and its local pose is copied just below.
            t._parent = parent;
            parent._children.Add(t);
        }
        t.localPosition = src.transform.localPosition;
        t.localRotation = src.transform.localRotation;
        t.localScale = src.transform.localScale;
        foreach (var c in src._components)
        {
            if (c is Transform || c._destroyed) continue;
            var nc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            map[c] = nc;
            // FieldsOf stops before Toggleable, so the enabled flag would be lost if it were not
            // carried over here.
            if (c is Toggleable tc) ((Toggleable)nc)._enabled = tc._enabled;
            nc.Attach(go);
            go._components.Add(nc);
        }
        // Children are finished before this object's components are announced, so theirs are
        // announced first.
        foreach (var child in src.transform._children)
            if (!child._gameObject._destroyed) CopyTree(child._gameObject, t, map);
        // Components join the lifecycle once fields are copied, in the batch's wake pass.
        foreach (var c in go._components)
            if (c is not Transform) Engine.Current.Lifecycle.OnComponentAdded(c);
        return go;
    }

    private static void CopyFields(object src, object dst, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(src.GetType()))
            f.SetValue(dst, CopyValue(f.GetValue(src), map, 0));
    }

    /// <summary>
    /// Collects fields from the type up to, but not including, the engine's base classes, whose
    /// state such as the owning object must remain the copy's own. Taking each type's declared
    /// fields separately brings in private fields of base classes.
    /// </summary>
    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (_fields)
        {
            if (_fields.TryGetValue(type, out var fs)) return fs;
            var list = new List<FieldInfo>();
            for (Type? t = type; t is not null && t != typeof(Component) && t != typeof(Toggleable) && t != typeof(Behaviour) && t != typeof(EngineObject); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!Skip(f) && !f.IsInitOnly || IsCopyableReadonly(f)) list.Add(f);
            fs = list.ToArray();
            _fields[type] = fs;
            return fs;
        }
    }

    // Read-only fields of value kinds are copied too, so records built in constructors survive.
    private static bool IsCopyableReadonly(FieldInfo f) => f.IsInitOnly && !Skip(f) && (f.FieldType.IsValueType || f.FieldType == typeof(string));

    private static bool Skip(FieldInfo f) => f.IsDefined(typeof(NonSerializedAttribute), false);

    /// <summary>
    /// Decides per value whether to share, redirect or rebuild it. Engine objects are tested first:
    /// one inside the copied tree becomes its copy, any other stays shared.
    /// </summary>
    private static object? CopyValue(object? value, Dictionary<object, object> map, int depth)
    {
        // Nesting deeper than 16 levels is shared instead of copied, which also ends a list that
        // contains itself.
        if (value is null || depth > 16) return value;
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || value is string || type.IsValueType && !HasReferences(type)) return value;
        if (value is EngineObject eo) return map.TryGetValue(eo, out var mapped) ? mapped : eo;
        if (value is Delegate) return value;
        if (value is EventListBase events) return events.CloneWith(o => map.TryGetValue(o, out var m) ? m : o);
        if (value is Array arr)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, arr.Length);
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map, depth + 1), i);
            return copy;
        }
        // Lists and arrays are not entered in the map, so two fields holding the same list end up
        // with a list each.
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(type)!;
            foreach (var item in list) copy.Add(CopyValue(item, map, depth + 1));
            return copy;
        }
        if (type.IsDefined(typeof(SerializableAttribute), false) && !type.IsValueType && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            // A record reached twice gives one shared copy. It is entered in the map before its
            // fields are filled, so records that refer to each other do not recurse without end.
            if (map.TryGetValue(value, out var done)) return done;
            var copy = Activator.CreateInstance(type)!;
            map[value] = copy;
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                if (!Skip(f)) f.SetValue(copy, CopyValue(f.GetValue(value), map, depth + 1));
            return copy;
        }
        return value;
    }

    private static bool HasReferences(Type t)
    {
        lock (_holdsReferences)
            if (_holdsReferences.TryGetValue(t, out bool known)) return known;
        // The f.FieldType != t test is needed for primitives: an int's only instance field is
        // itself an int, and the search would never end. The lock is not held while the fields are
        // examined, so two threads may both work out the same answer, which does no harm.
        bool holds = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Any(f => !f.FieldType.IsValueType || (f.FieldType != t && HasReferences(f.FieldType)));
        lock (_holdsReferences) _holdsReferences[t] = holds;
        return holds;
    }
}
