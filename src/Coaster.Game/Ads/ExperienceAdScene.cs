using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.VrInput;

namespace Coaster.Game.Ads;

/// <summary>The short transition scene of an experience ad: a background sphere around the camera, a fade image, the manager.</summary>
[ExtraScene]
public sealed class ExperienceAdScene : SceneBuilder
{
    public const string SceneName = SceneNames.ExperienceAd;

    public override string Name => SceneName;

    public override void Build()
    {
        var stage = SceneStage.Create(new Color(0.05f, 0.06f, 0.1f)).Sun().Ui();
        stage.camera.gameObject.AddComponent<UniversalVRViewer>().startMode = StartMode.KeepCurrent;

        // Seen from inside, so the transition has a surrounding colour in VR too.
        var sphere = Primitives.Create(PrimitiveType.Sphere, "Background Sphere");
        sphere.transform.position = stage.camera.transform.position;
        sphere.transform.localScale = Vector3.one * 40f;
        var material = sphere.GetComponent<MeshRenderer>()!.sharedMaterial!;
        material.shader = "Unlit/Color";
        material.color = new Color(0.1f, 0.12f, 0.2f);

        var ui = stage.ui!;
        var fade = UIFactory.Panel(ui, "Fade", UILayout.Centre, Vector2.zero, Vector2.zero, new Color(0f, 0f, 0f, 0f));
        fade.rectTransform.Stretch();
        fade.raycastTarget = false;

        // Over the fade, which takes the profile's colour (opaque black by default).
        var column = UILayout.Column(ui, 12, align: TextAnchor.MiddleCenter);
        UILayout.Flexible(column);
        UILayout.Label(column, "One moment", UIStyle.TitleSize, color: new Color(0.8f, 0.82f, 0.9f), align: TextAnchor.MiddleCenter);
        UILayout.Flexible(column);

        var manager = new GameObject("Experience Ad").AddComponent<ExperienceAdSceneManager>();
        manager.backgroundSphere = sphere;
        manager.fadeImage = fade;
    }
}
