using Coaster.Engine;

namespace Coaster.Game.Framework;

/// <summary>Finds the component on which the framework's static facades run their routines.</summary>
public static class InternalUtil
{
    /// <summary>The entry object, or a temporary "[qv-runtime]" object (not kept across scene loads) when there is none.</summary>
    public static Behaviour GetRuntimeBehaviour()
    {
        var state = QvApiState.Current;
        if (state.runtime != null) return state.runtime!;
        state.runtime = EngineObject.FindObjectOfType<QvApi>();
        if (state.runtime == null) state.runtime = new GameObject("[qv-runtime]").AddComponent<QVRuntime>();
        return state.runtime!;
    }
}
