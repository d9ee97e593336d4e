using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Game.Framework;

/// <summary>The consent dialog's quick panel over a plain backdrop, with a toast showing beneath it.</summary>
[ExtraScene]
public sealed class PrivacyDemoScene : SceneBuilder
{
    public const string SceneName = SceneNames.PrivacyDemo;

    public override string Name => SceneName;

    public override void Build()
    {
        SceneStage.Create(new Color(0.08f, 0.1f, 0.16f));
        UIFactory.EventSystem();
        var manager = PrivacyDialog.Build();
        // Always shown here, whatever an earlier run answered.
        manager.autoShowIfRequired = false;
        new GameObject("show").AddComponent<PrivacyDemoStarter>().manager = manager;
    }
}
