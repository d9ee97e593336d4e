namespace Coaster.Engine.InputMapping;

/// <summary>What a custom controller's elements drive: element id to a button action, or to one side of an axis.</summary>
public sealed class CustomControllerLayout
{
    public const string FallbackTag = "Quorvex_Fallback";

    public CustomControllerLayout(string tag, int buttonCount, IReadOnlyDictionary<int, string> buttons, IReadOnlyDictionary<int, (string axis, float sign)> axes)
    {
        this.tag = tag;
        this.buttonCount = buttonCount;
        this.buttons = buttons;
        this.axes = axes;
    }

    public string tag { get; }
    public int buttonCount { get; }
    public IReadOnlyDictionary<int, string> buttons { get; }
    public IReadOnlyDictionary<int, (string axis, float sign)> axes { get; }

    /// <summary>
    /// The keyboard fallback: elements 0 to 3 are down, up, left, right on the two axes, 4 is
    /// "Submit"; 5 and 6 are written but drive nothing.
    /// </summary>
    public static CustomControllerLayout Fallback { get; } = new(FallbackTag, 7,
        new Dictionary<int, string> { [4] = "Submit" },
        new Dictionary<int, (string, float)>
        {
            [0] = ("Vertical", -1f),
            [1] = ("Vertical", 1f),
            [2] = ("Horizontal", -1f),
            [3] = ("Horizontal", 1f),
        });
}
