/*
 * Builds a scene for trying the ad operations by hand. Build creates the framework object, an
 * EasyAd that carries out most of the button clicks and an AdsDemo that reports the results, then
 * lays out a control panel beside a log panel. It finally hands the status label and the log list
 * to AdsDemo, which writes to them while the scene runs.
 */
using Coaster.Engine;
using Coaster.Engine.Demo;
using Coaster.Engine.UI;
using Coaster.Game.Framework;

namespace Coaster.Game.Ads;

/// <summary>Every ad operation on a button, with a log of the mediation's events; with a filling test network it tours the road by itself.</summary>
[ExtraScene]
public sealed class AdsDemoScene : SceneBuilder
{
    public const string SceneName = SceneNames.AdsDemo;

    public override string Name => SceneName;

    public override void Build()
    {
        var stage = SceneStage.Create(new Color(0.08f, 0.1f, 0.16f)).Sun().Ui();
        new GameObject("[quorvex]").AddComponent<QvApi>().actionReady = ActionReady.Nothing;
        var easy = new GameObject("Easy Ad").AddComponent<EasyAd>();
        var demo = new GameObject("Ads Demo").AddComponent<AdsDemo>();

        var row = UILayout.Row(stage.ui!, 24, new RectOffset(32, 32, 32, 32), TextAnchor.UpperLeft);
        var controls = UILayout.TitledPanel(row, "Ads", accent: new Color(0.95f, 0.7f, 0.2f), name: "Controls").Prefer(360, flexibleHeight: 1);
        // The object name is set apart from the caption, so the wording can change without
        // affecting a lookup by name.
        Named(UILayout.Button(controls, "Cache interstitial", easy.CacheAd), "CacheAd");
        Named(UILayout.Button(controls, "Show interstitial", easy.ShowAd), "ShowAd");
        Named(UILayout.Button(controls, "Cache rewarded video", easy.CacheRewardedVideo), "CacheRewardedVideo");
        Named(UILayout.Button(controls, "Show rewarded video", easy.ShowRewardedVideo), "ShowRewardedVideo");
        Named(UILayout.Button(controls, "More games", easy.ShowGetMoreGames), "ShowGetMoreGames");
        Named(UILayout.Button(controls, "Cache VR ad", easy.CacheVRAd), "CacheVRAd");
        Named(UILayout.Button(controls, "Show VR ad", easy.ShowVRAd), "ShowVRAd");
        // Goes through AdService rather than EasyAd, so it follows the game's policy: a direct
        // change when ads are off, otherwise the experience-ad route with the cooldown respected.
        Named(UILayout.Button(controls, "Change scene", () => AdService.LoadScene(DemoScenes.EngineDemo, true)), "ChangeScene");
        UILayout.Flexible(controls);
        // Two lines: the cooldown no longer falls off the end.
        demo.status = UILayout.Label(controls, "", UIStyle.FontSize - 2, new Color(0.7f, 0.75f, 0.85f), height: 2 * UILayout.LineHeight(UIStyle.FontSize - 2));

        var logPanel = UILayout.TitledPanel(row, "Log", name: "LogPanel").Prefer(flexibleWidth: 1, flexibleHeight: 1);
        // AdsDemo deletes child 0 of this list as its oldest line, so nothing else should be
        // placed in it.
        demo.log = UILayout.ScrollList(logPanel, spacing: 2);
    }

    private static void Named(Button b, string name) => b.name = name;
}
