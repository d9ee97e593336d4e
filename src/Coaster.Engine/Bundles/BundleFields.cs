/*
 * Matches each JSON key to a public field or property by reflection and takes one of three routes:
 * event lists are wired at once, object and component references are queued as closures, and other
 * values are converted and set immediately. BundleObjects owns the instance, builds the object
 * tree, then calls ResolvePending, or DropPending when a template is refused. Convert calls back
 * into BundleObjects for sounds, materials and meshes, so those share its caches. A bad value met
 * in Fill costs that one field and a warning, not the object.
 */
using System.Collections;
using System.Reflection;
using Newtonsoft.Json.Linq;

namespace Coaster.Engine;

/// <summary>
/// Fills a registered kind's public fields by name from a bundle's component description: numbers,
/// flags, texts, enums (by name), vectors and colours (arrays), lists of those, sounds and materials
/// of the bundle, objects and components by path below the owner ("" is the owner itself), and
/// event lists as calls of the listed bundle operations. References wait until the whole object
/// tree is built, so a path may name a later sibling's child.
/// </summary>
internal sealed class BundleFields
{
    private readonly BundleObjects _objects;
    private readonly string _bundleName;
    /// <summary>
    /// Assignments whose targets may not exist yet, kept in the order Fill met them.
    /// </summary>
    private readonly List<Action> _pending = new();

    public BundleFields(BundleObjects objects, string bundleName)
    {
        _objects = objects;
        _bundleName = bundleName;
    }

    /// <summary>Resolves the references of everything filled since the last call.</summary>
    public void ResolvePending()
    {
        // An action must not queue another one, since that would change the list during its
        // enumeration. If one throws, the entries stay until DropPending.
        foreach (var a in _pending) a();
        _pending.Clear();
    }

    /// <summary>
    /// Keeps closures over a refused tree's components from running with the next object's.
    /// </summary>
    public void DropPending() => _pending.Clear();

    public void Fill(Component component, JObject json)
    {
        var type = component.GetType();
        foreach (var (key, value) in json)
        {
            // "kind" chose the component and is not a field, so without this it would be warned
            // about as unknown.
            if (key == "kind" || value is null) continue;
            var member = Member(type, key);
            if (member is null)
            {
                Debug.LogWarning($"Bundle '{_bundleName}': {type.Name} has no field '{key}'; skipped");
                continue;
            }
            var (memberType, set) = member.Value;
            try
            {
                if (typeof(EventListBase).IsAssignableFrom(memberType))
                {
                    // Reuses the list the component made for itself, with the calls already in it;
                    // a new one is made only for null.
                    var list = (EventListBase?)Get(type, key, component) ?? (EventListBase)Activator.CreateInstance(memberType)!;
                    set(component, list);
                    // This need not wait for the tree, because a step stores its target as a path
                    // that is looked up when the step runs.
                    if (value is JArray calls) WireCalls(component, list, calls);
                    continue;
                }
                if (IsReference(memberType))
                {
                    var token = value;
                    // A single reference that finds nothing still sets null, replacing the
                    // component's default.
                    _pending.Add(() => set(component, Reference(component, memberType, token)));
                    continue;
                }
                set(component, Convert(memberType, value));
            }
            catch (Exception e) when (e is FormatException or InvalidCastException or ArgumentException or OverflowException or InvalidDataException)
            {
                // A missing sound, material or mesh arrives here as InvalidDataException and loses
                // one field, while the same gap in an engine kind refuses the whole object.
                Debug.LogWarning($"Bundle '{_bundleName}': field '{key}' of {type.Name} could not be read ({e.Message}); skipped");
            }
        }
    }

    /// <summary>
    /// Names match by exact case and a field wins over a property. Readonly fields and properties
    /// without a public setter count as absent.
    /// </summary>
    private static (Type type, Action<object, object?> set)? Member(Type type, string name)
    {
        var f = type.GetField(name, BindingFlags.Instance | BindingFlags.Public);
        if (f is not null && !f.IsInitOnly) return (f.FieldType, f.SetValue);
        var p = type.GetProperty(name, BindingFlags.Instance | BindingFlags.Public);
        if (p is not null && p.CanWrite && p.GetSetMethod() is not null) return (p.PropertyType, p.SetValue);
        return null;
    }

    private static object? Get(Type type, string name, object target) =>
        type.GetField(name, BindingFlags.Instance | BindingFlags.Public)?.GetValue(target) ?? type.GetProperty(name, BindingFlags.Instance | BindingFlags.Public)?.GetValue(target);

    private static bool IsReference(Type t)
    {
        // Looks through arrays and lists, so a list of components waits just as a single one does.
        var element = ElementOf(t) ?? t;
        return typeof(GameObject).IsAssignableFrom(element) || typeof(Component).IsAssignableFrom(element);
    }

    private static Type? ElementOf(Type t) =>
        t.IsArray ? t.GetElementType() : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;

    private object? Convert(Type t, JToken v)
    {
        if (t == typeof(bool)) return (bool)v;
        if (t == typeof(int)) return (int)v;
        if (t == typeof(float)) return (float)v;
        if (t == typeof(double)) return (double)v;
        if (t == typeof(string)) return (string?)v ?? "";
        if (t.IsEnum)
        {
            // A number is taken even if the enum has no name for it; a text must match a name's
            // case.
            if (v.Type == JTokenType.Integer) return Enum.ToObject(t, (int)v);
            return Enum.Parse(t, (string?)v ?? "", ignoreCase: false);
        }
        if (t == typeof(Vector3)) return BundleObjects.Vec3(Array(v));
        if (t == typeof(Vector2)) { var a = Array(v); return new Vector2(Num(a, 0, 0), Num(a, 1, 0)); }
        // Missing channels become 1, so [1, 0] gives (1, 0, 1, 1), while missing vector parts
        // become 0.
        if (t == typeof(Color)) { var a = Array(v); return new Color(Num(a, 0, 1), Num(a, 1, 1), Num(a, 2, 1), Num(a, 3, 1)); }
        if (t == typeof(Quaternion)) return Quaternion.Euler(BundleObjects.Vec3(Array(v)));
        if (t == typeof(AudioClip)) return _objects.Clip((string?)v ?? "");
        if (t == typeof(Material)) return _objects.Material((string?)v ?? "");
        if (t == typeof(Mesh)) return _objects.Mesh((string?)v ?? "");
        if (ElementOf(t) is { } element)
        {
            // One unreadable item throws and so drops the whole list, unlike references, where
            // only the item is left out.
            var items = Array(v).Select(x => Convert(element, x)).ToList();
            return Collection(t, element, items);
        }
        throw new InvalidCastException($"a {t.Name} cannot come from a bundle");
    }

    private static JArray Array(JToken v) => v as JArray ?? throw new FormatException("expected an array");

    private static float Num(JArray a, int i, float fallback) => a.Count > i ? (float)a[i] : fallback;

    private static object Collection(Type t, Type element, List<object?> items)
    {
        if (t.IsArray)
        {
            // System.Array is written out because the plain name means the method above.
            var arr = System.Array.CreateInstance(element, items.Count);
            for (int i = 0; i < items.Count; i++) arr.SetValue(items[i], i);
            return arr;
        }
        var list = (IList)Activator.CreateInstance(t)!;
        foreach (var item in items) list.Add(item);
        return list;
    }

    private object? Reference(Component owner, Type t, JToken v)
    {
        if (ElementOf(t) is { } element)
        {
            // Paths that find nothing are left out, so three paths with one missing give two items
            // and later ones move up.
            var items = Array(v).Select(x => One(owner, element, (string?)x ?? "")).Where(x => x is not null).ToList();
            return Collection(t, element, items);
        }
        return One(owner, t, (string?)v ?? "");
    }

    private object? One(Component owner, Type t, string path)
    {
        var found = Find(owner.transform, path);
        if (found is null)
        {
            Debug.LogWarning($"Bundle '{_bundleName}': no object '{path}' below '{owner.name}' for {owner.GetType().Name}");
            return null;
        }
        if (typeof(GameObject).IsAssignableFrom(t)) return found.gameObject;
        if (t == typeof(Transform)) return found;
        var c = found.gameObject.GetComponent(t);
        if (c is null) Debug.LogWarning($"Bundle '{_bundleName}': '{path}' below '{owner.name}' has no {t.Name}");
        return c;
    }

    /// <summary>"" or "." is the owner; else a path of child names, never above the owner.</summary>
    internal static Transform? Find(Transform owner, string path)
    {
        if (path.Length == 0 || path == ".") return owner;
        // A refused path looks the same to callers as one that does not exist.
        if (!ContentPath.IsSafe(path)) return null;
        return owner.Find(path);
    }

    /// <summary>Each call becomes a step of the owner's bundle events, run by index when the list is raised.</summary>
    private void WireCalls(Component owner, EventListBase list, JArray calls)
    {
        var events = owner.GetComponent<BundleEvents>() ?? owner.gameObject.AddComponent<BundleEvents>();
        foreach (var c in calls.OfType<JObject>())
        {
            var step = BundleEvents.Parse(c, "call");
            if (step is null) continue;
            events.steps.Add(step);
            // The call keeps only the step's position: with two steps already present, the next
            // gets index 2. Steps may therefore be appended, but not removed or reordered.
            list.AddPersistentCall(events, nameof(BundleEvents.RunStep), events.steps.Count - 1);
        }
    }
}
