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
        if (dataText != null) dataText!.text = "Data: " + Application.persistentDataPath;
    }
}
