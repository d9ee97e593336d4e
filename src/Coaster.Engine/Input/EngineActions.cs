namespace Coaster.Engine;

/// <summary>The actions the engine itself reads (the UI's navigation and <see cref="UI.PanelStack"/>'s Back), as named in content/Input/actions.json.</summary>
public static class EngineActions
{
    public const string Submit = "Submit";
    public const string Cancel = "Cancel";
    public const string Back = "Back";
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
}
