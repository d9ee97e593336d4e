using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Framework;

namespace Coaster.Game.Shell;

/// <summary>The start scene: the device test's scenery behind the loading screen, the game's name and a loading line.</summary>
[BuildScene(1)]
public sealed class FetchContentScene : SceneBuilder
{
    public const string LoadingText = "Loading rides…";

    public override string Name => SceneNames.FetchContent;

    public override void Build()
    {
        var stage = SceneStage.Create(ShellEntry.Background).LookFrom(new Vector3(0f, 6f, -8f), new Vector3(20f, 0f, 0f)).Ui();
        ShellEntry.Ensure();

        var check = new GameObject("[performance-check]").AddComponent<PerformanceCheck>();
        check.startOnStart = false;
        check.rootTestScenery = PerformanceTestScenery.Build(check.transform);
        var fetch = new GameObject("FetchContent").AddComponent<FetchContent>();
        fetch.performanceCheck = check;

        var column = UILayout.Column(stage.ui!, 10, align: TextAnchor.MiddleCenter, name: "Loading")
            .Place(UILayout.Centre, Vector2.zero, new Vector2(640, 220));
        // The test scenery is busy on purpose: the words sit on a dark plate so they stay legible over it.
        var plate = column.gameObject.AddComponent<Image>();
        plate.sprite = UIStyle.panel;
        plate.type = Image.Type.Sliced;
        plate.color = new Color(0.04f, 0.05f, 0.09f, 0.85f);
        var logo = UILayout.Row(column, 14, name: "Logo").Prefer(height: 96);
        UILayout.Flexible(logo);
        if (Resources.Load<Texture2D>("channels/rollercoaster1") is { } texture)
        {
            var icon = new GameObject("LogoIcon").AddComponent<Image>();
            icon.transform.SetParent(logo, false);
            icon.sprite = Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));
            icon.preserveAspect = true;
            icon.Prefer(72, 72);
        }
        UILayout.Label(logo, "Coaster", 64, UIStyle.Warm).Prefer(width: 260);
        UILayout.Flexible(logo);
        UILayout.Label(column, LoadingText, UIStyle.FontSize + 2, UIStyle.TextDim, TextAnchor.MiddleCenter).name = "LoadingLine";
        // The ride service's word: signing in, offline, or the wallet.
        var wallet = UILayout.Label(column, "signing in...", UIStyle.FontSize - 2, UIStyle.TextDim, TextAnchor.MiddleCenter);
        wallet.name = "Wallet";
        var status = wallet.gameObject.AddComponent<FetchContentStatus>();
        status.note = wallet;
        status.fetch = fetch;
    }
}
