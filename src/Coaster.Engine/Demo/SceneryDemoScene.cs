namespace Coaster.Engine.Demo;

/// <summary>
/// The shipped sceneries and prop packs, one after another, loaded from the content folder through
/// file addresses and shown with a fly-by camera: each stays <see cref="SceneryDemoPresenter.FramesPerItem"/> frames, or until Submit.
/// </summary>
[ExtraScene]
public sealed class SceneryDemoScene : SceneBuilder
{
    public const string SceneName = DemoScenes.SceneryDemo;

    public override string Name => SceneName;

    public override void Build()
    {
        var stage = SceneStage.Create(DemoWorld.Sky, listener: true);
        stage.camera.farClipPlane = 1000f;
        stage.camera.nearClipPlane = 0.5f;
        var orbit = stage.camera.gameObject.AddComponent<OrbitCamera>();
        orbit.degreesPerSecond = 8f;
        var label = new GameObject("Title").AddComponent<TextLabel>();
        label.fontSize = 26;
        var presenter = new GameObject("[scenery-demo]").AddComponent<SceneryDemoPresenter>();
        presenter.orbit = orbit;
        presenter.title = label;
        stage.Ui();
        presenter.marks = stage.ui;
    }
}
