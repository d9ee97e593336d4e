namespace Coaster.Engine.UI;

/// <summary>A typeface for UI text and 3D text: its file (the window host rasterises it) and its metrics.</summary>
public sealed class Font : EngineObject
{
    private static Font? _default;

    public Font(string path, FontMetrics metrics)
    {
        this.path = path;
        this.metrics = metrics;
        name = Path.GetFileNameWithoutExtension(path);
    }

    /// <summary>The TrueType file; empty for the built-in fallback.</summary>
    public string path { get; }
    public FontMetrics metrics { get; }

    /// <summary>Name of the shipped font under the content folder.</summary>
    public const string DefaultFontPath = "Fonts/DejaVuSans.ttf";

    /// <summary>The game's font, read once from the content folder (a fallback model when it is missing).</summary>
    public static Font defaultFont
    {
        get
        {
            if (_default is not null) return _default;
            string file = Path.Combine(Engine.Current.Resources.ContentRoot, DefaultFontPath);
            try
            {
                _default = new Font(file, FontMetrics.FromFile(file));
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"UI font not found at {file}; text uses estimated metrics");
                _default = new Font("", FontMetrics.Fallback) { name = "Fallback" };
            }
            return _default;
        }
    }

    /// <summary>Width in pixels of a line at a font size.</summary>
    public float MeasureWidth(string text, float fontSize) => MeasureWidth(text.AsSpan(), fontSize);

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        float w = 0;
        foreach (char c in text) w += metrics.Advance(c);
        return w * fontSize;
    }

    public float LineHeight(float fontSize) => metrics.LineHeight * fontSize;

    [ResetOnNewProcess]
    private static void ResetDefault() => _default = null;
}
