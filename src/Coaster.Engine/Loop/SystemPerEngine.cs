using System.Runtime.CompilerServices;

namespace Coaster.Engine;

/// <summary>
/// The one system of a type each engine has, made on first use and joined to that engine's frame. The table is
/// weak, so an engine that is let go takes its system with it.
/// </summary>
internal static class SystemPerEngine<T> where T : EngineSystem
{
    private static readonly ConditionalWeakTable<Engine, T> _systems = new();

    public static T For(Engine engine, Func<Engine, T> make)
    {
        lock (_systems)
        {
            if (_systems.TryGetValue(engine, out var s)) return s;
            s = make(engine);
            _systems.Add(engine, s);
            engine.AddSystem(s);
            return s;
        }
    }

    /// <summary>Forgets a system that has shut down: its engine would make a new one.</summary>
    public static void Forget(T system)
    {
        lock (_systems)
        {
            foreach (var kv in _systems)
                if (ReferenceEquals(kv.Value, system)) { _systems.Remove(kv.Key); break; }
        }
    }
}
