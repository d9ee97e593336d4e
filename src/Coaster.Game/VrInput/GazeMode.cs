namespace Coaster.Game.VrInput;

/// <summary>How the UI module selects in VR gaze mode.</summary>
public enum GazeMode
{
    /// <summary>Only a tap or "Submit" selects; no dwell progress.</summary>
    Click = 0,
    /// <summary>The dwell time selects.</summary>
    Gaze = 1,
    /// <summary>Dwell until a controller is used while something is looked at; then click for good.</summary>
    GazeIfNoController = 2,
}
