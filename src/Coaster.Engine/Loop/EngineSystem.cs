namespace Coaster.Engine;

/// <summary>
/// An engine facility that joins the frame loop (physics, UI events, audio). Systems run at the
/// points of the frame their methods name, ordered by <see cref="Phase"/> at each point.
/// </summary>
public abstract class EngineSystem
{
    protected EngineSystem(SystemPhase phase = SystemPhase.GameUpdate) => Phase = phase;

    public SystemPhase Phase { get; }

    /// <summary>Before the behaviours' updates (input handling, UI events).</summary>
    public virtual void EarlyUpdate() { }
    /// <summary>After the behaviours' fixed updates, once per fixed step.</summary>
    public virtual void FixedStep(float dt) { }
    public virtual void LateUpdate() { }
    /// <summary>After late updates, before drawing.</summary>
    public virtual void PreRender() { }
    public virtual void OnSceneLoaded(Scene scene) { }
    public virtual void Shutdown() { }
}
