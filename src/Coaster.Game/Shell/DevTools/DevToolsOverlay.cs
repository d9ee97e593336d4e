using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Game.Shell.DevTools;

/// <summary>Keeps the overlay's read-outs current: the scene's name and the data folder (the frame rate has its own display).</summary>
public sealed class DevToolsOverlay : Behaviour
{
#pragma warning disable IDE1006 // fields the scene fills, in the style of the other scene parts
    public Text? sceneText;
    public Text? dataText;
#pragma warning restore IDE1006

    protected override void Update()
    {
        if (sceneText != null) sceneText!.text = "Scene: " + SceneManager.GetActiveScene().name;
        if (dataText != null) dataText!.text = Fit(dataText, "Data: ", Application.persistentDataPath);
    }

    /// <summary>The label and as much of the path as its line holds: a long path keeps its end, the part that tells folders apart.</summary>
    public static string Fit(Text text, string label, string path)
    {
        var font = text.usedFont;
        float room = text.rectTransform.rect.width;
        if (room <= 0 || font.MeasureWidth(label + path, text.fontSize) <= room) return label + path;
        int from = 0;
        while (from < path.Length && font.MeasureWidth(label + "..." + path.AsSpan(from).ToString(), text.fontSize) > room) from++;
        return label + "..." + path[from..];
    }
}
