namespace Coaster.Engine;

/// <summary>
/// Where an <see cref="EngineSystem"/> stands in the frame. At each frame point (fixed step, early
/// update, late update, pre-render) the engine runs its systems in this order, stable within a phase,
/// whatever order they were added or first used in.
/// </summary>
public enum SystemPhase
{
    /// <summary>Reading devices into <see cref="Input"/> and turning them into actions.</summary>
    Input,
    /// <summary>The head pose, before anything aims with it (empty until a headset system joins).</summary>
    HeadTracking,
    /// <summary>UI layout and pointer or gaze events, before the behaviours see the frame.</summary>
    UIEvents,
    /// <summary>Game systems beside the behaviours' Update (the default).</summary>
    GameUpdate,
    /// <summary>The physics world, stepped at the fixed steps.</summary>
    Physics,
    /// <summary>Sound sources advanced and handed to the output.</summary>
    Audio,
    /// <summary>Last work before the host draws: the overlay's draw list.</summary>
    Draw,
}
