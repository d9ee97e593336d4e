using Coaster.Engine;

namespace Coaster.Game.Framework;

/// <summary>Finds the component on which the framework's static facades run their routines.</summary>
public static class InternalUtil
{
    private static Behaviour? _runtime;

    [ResetOnNewProcess]
    internal static void ResetProcess() => _runtime = null;

    /// <summary>The entry object, or a temporary "[qv-runtime]" object (not kept across scene loads) when there is none.</summary>
    public static Behaviour GetRuntimeBehaviour()
    {
        if (_runtime != null) return _runtime!;
        _runtime = EngineObject.FindObjectOfType<QvApi>();
        if (_runtime == null) _runtime = new GameObject("[qv-runtime]").AddComponent<QVRuntime>();
        return _runtime!;
    }
}
