namespace Coaster.Game.VrInput;

/// <summary>A gaze responder by another name; scene objects may implement either.</summary>
public interface IGazeObject : IGvrGazeResponder
{
}
