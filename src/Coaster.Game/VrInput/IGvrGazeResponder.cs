namespace Coaster.Game.VrInput;

/// <summary>A scene object that reacts to the physics gaze ray or to the flat-screen pointer acting as gaze.</summary>
public interface IGvrGazeResponder
{
    void OnGazeEnter();
    void OnGazeExit();
    void OnGazeTrigger();
}
