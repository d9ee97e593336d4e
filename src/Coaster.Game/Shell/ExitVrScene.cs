/*
 * Sets up a viewer and a floating text, then hands over to ExitVRManager, which waits 1.7 seconds
 * and loads the menu, through an ad if the settings say so.
 */
using Coaster.Engine;
using Coaster.Game.VrInput;

namespace Coaster.Game.Shell;

/// <summary>Where leaving VR passes through: "Leaving VR…" floating in front of the viewer, still in stereo.</summary>
[ExtraScene]
public sealed class ExitVrScene : SceneBuilder
{
    public const string LeavingText = "Leaving VR…";

    public override string Name => SceneNames.ExitVr;

    public override void Build()
    {
        var stage = SceneStage.Create(new Color(0.04f, 0.05f, 0.09f)).LookFrom(new Vector3(0f, 1.6f, 0f), Vector3.zero);
        stage.camera.gameObject.AddComponent<UniversalVRViewer>().startMode = StartMode.KeepCurrent;
        ShellEntry.Ensure();

        var text = new GameObject("LeavingVR");
        // The text shares the camera's height of 1.6 and stands 3 units ahead, so it is level with
        // the starting view.
        text.transform.position = new Vector3(0f, 1.6f, 3f);
        var mesh = text.AddComponent<TextMesh>();
        mesh.text = LeavingText;
        mesh.fontSize = 64;
        mesh.characterSize = 0.05f;
        mesh.color = new Color(0.9f, 0.93f, 1f);
        new GameObject("ExitVR").AddComponent<ExitVRManager>();
    }
}
