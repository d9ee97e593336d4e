namespace Coaster.Engine.InputMapping;

/// <summary>A device a player reads: the keyboard, the mouse, a game controller, or a custom one written by code.</summary>
public class Controller
{
    public Controller(ControllerType type, int id, string name)
    {
        this.type = type;
        this.id = id;
        this.name = name;
    }

    public ControllerType type { get; }
    public int id { get; }
    public string name { get; }
}
