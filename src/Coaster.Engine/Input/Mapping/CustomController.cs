namespace Coaster.Engine.InputMapping;

/// <summary>
/// A controller whose button elements code writes by id, once per input-source update. Its layout
/// says which action each element drives: a button, or one side of an axis.
/// </summary>
public sealed class CustomController : Controller
{
    private readonly bool[] _held;
    private readonly bool[] _before;

    public CustomController(int id, CustomControllerLayout layout) : base(ControllerType.Custom, id, layout.tag)
    {
        this.layout = layout;
        _held = new bool[layout.buttonCount];
        _before = new bool[layout.buttonCount];
    }

    public string tag => layout.tag;
    public CustomControllerLayout layout { get; }
    public int buttonCount => _held.Length;

    /// <summary>Writes an element's state for this frame; an id outside the layout is ignored.</summary>
    public void SetButtonValueById(int elementId, bool value)
    {
        if ((uint)elementId < (uint)_held.Length) _held[elementId] = value;
    }

    public bool GetButtonById(int elementId) => (uint)elementId < (uint)_held.Length && _held[elementId];
    public bool GetButtonDownById(int elementId) => GetButtonById(elementId) && !_before[elementId];
    public bool GetButtonUpById(int elementId) => (uint)elementId < (uint)_held.Length && !_held[elementId] && _before[elementId];

    /// <summary>Any element held this frame: the controller was used.</summary>
    public bool AnyHeld => Array.IndexOf(_held, true) >= 0;

    /// <summary>Keeps last frame's states for down and up, before the update writes the new ones.</summary>
    internal void BeginFrame() => Array.Copy(_held, _before, _held.Length);
}
