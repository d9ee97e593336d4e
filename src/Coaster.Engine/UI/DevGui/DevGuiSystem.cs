namespace Coaster.Engine.UI;

/// <summary>Runs the developer overlay's handlers once per frame, before drawing, into <see cref="DevGui.DrawList"/>.</summary>
public sealed class DevGuiSystem : EngineSystem
{
    public DevGuiSystem() : base(SystemPhase.Draw) { }

    public override void PreRender() => Build();

    public static void Build()
    {
        DevGui.BeginFrame();
        // Every host has the overlay; most frames have no handler, and the search walks every object.
        if (Engine.Current.Lifecycle.DevGuiHandlers == 0) return;
        foreach (var h in EngineObject.FindObjectsOfType<IDevGuiHandler>())
        {
            if (h is Behaviour { isActiveAndEnabled: false }) continue;
            try
            {
                h.OnDevGui();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    /// <summary>Adds the overlay to the engine's frame (every host does this at start).</summary>
    public static void Install(Engine engine)
    {
        if (engine.GetSystem<DevGuiSystem>() is null) engine.AddSystem(new DevGuiSystem());
    }
}
