/*
 * Finds a method by name on a behaviour's type and calls it by reflection, for the message methods
 * of GameObject. Send goes through an object's behaviours and Invoke handles one target, with
 * FindMethod supplying the method from a shared cache guarded by a lock. True means that a handler
 * was found, even if its argument did not fit or it threw.
 */
using System.Reflection;

namespace Coaster.Engine;

/// <summary>Delivery of messages by method name, with the method lookups cached per type.</summary>
internal static class Messages
{
    /// <summary>
    /// Misses are stored as null too, so a type without the method is searched only once.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo?> _methods = new();

    public static MethodInfo? FindMethod(Type type, string name)
    {
        lock (_methods)
        {
            if (_methods.TryGetValue((type, name), out var m)) return m;
            m = null;
            // Goes from the most derived type upwards, one type at a time, which also reaches
            // private methods of base classes. The first type with a match ends the search, so a
            // derived one-parameter method wins over a base method without parameters.
            for (Type? t = type; t is not null && m is null; t = t.BaseType)
            {
                foreach (var candidate in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (candidate.Name != name || candidate.IsGenericMethodDefinition || candidate.GetParameters().Length > 1) continue;
                    // Prefer the overload without parameters, as a message without argument is the common case.
                    if (m is null || candidate.GetParameters().Length < m.GetParameters().Length) m = candidate;
                }
            }
            _methods[(type, name)] = m;
            return m;
        }
    }

    /// <summary>Calls the named method on every behaviour of the object; true when any had it.</summary>
    public static bool Send(GameObject go, string name, object? value)
    {
        bool found = false;
        var comps = go._components;
        // Indexed because a handler may add components while this runs, which would make a foreach
        // throw. Whether a behaviour is enabled is not checked.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b._destroyed) continue;
            if (Invoke(b, name, value)) found = true;
        }
        return found;
    }

    public static bool Invoke(object target, string name, object? value)
    {
        var m = FindMethod(target.GetType(), name);
        if (m is null) return false;
        var ps = m.GetParameters();
        object?[]? args = null;
        if (ps.Length == 1)
        {
            var p = ps[0].ParameterType;
            object? arg = value;
            // Null cannot be passed as a value type, so the parameter gets its default: an int
            // handler receives 0.
            if (arg is null && p.IsValueType) arg = Activator.CreateInstance(p);
            else if (arg is not null && !p.IsInstanceOfType(arg))
            {
                Debug.LogError($"Message {name} on {target.GetType().Name} expects {p.Name}, got {arg.GetType().Name}");
                // The handler exists, so this counts as found and the caller does not log a
                // missing receiver on top. An int sent to a float parameter ends here, as nothing
                // is converted.
                return true;
            }
            args = new[] { arg };
        }
        try
        {
            m.Invoke(target, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // Reflection wraps what the handler threw, so the inner exception is logged. Execution
            // continues, and the remaining behaviours still get the message.
            Debug.LogException(e.InnerException);
        }
        return true;
    }
}
