/*
 * Builds a test stage for the wallet and the shop: a panel whose three buttons call one
 * CurrencyDemo, and the currency manager that component uses. The buttons are made while its
 * status and currency fields are still null, and Build fills both before it returns. Results of a
 * click come back through the status label.
 */
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Framework;
using Coaster.Game.Widgets;

namespace Coaster.Game.Shell;

/// <summary>The currency bar and shop over the player's wallet, with buttons that run the builder's roads into the shop.</summary>
[ExtraScene]
public sealed class CurrencyDemoScene : SceneBuilder
{
    public const string SceneName = SceneNames.CurrencyDemo;

    public override string Name => SceneName;

    public override void Build()
    {
        var stage = SceneStage.Create(new Color(0.10f, 0.13f, 0.19f)).Sun().Ui();
        new GameObject("[quorvex]").AddComponent<QvApi>().actionReady = ActionReady.Nothing;
        var demo = new GameObject("Currency Demo").AddComponent<CurrencyDemo>();

        var panel = UILayout.TitledPanel(stage.ui!, "Wallet", accent: UIStyle.Warm, name: "WalletPanel")
            .Place(UILayout.TopLeft, new Vector2(24, -24), new Vector2(380, 0)).FitHeight();
        Named(UILayout.Button(panel, "Build past the cash", demo.ClickOverspend), "Overspend");
        Named(UILayout.Button(panel, "Give the cash back", demo.ClickRelease), "Release");
        // The price in this label is typed by hand: ClickBuyPack passes its own 5, so the two must
        // change together.
        Named(UILayout.Button(panel, "Unlock a pack for 5 crowns", demo.ClickBuyPack), "BuyPack");
        // Under the buttons, with room for a failure's whole message.
        demo.status = UILayout.Label(panel, "Signing in...", UIStyle.FontSize - 2, UIStyle.TextDim, height: 4 * UILayout.LineHeight(UIStyle.FontSize - 2));
        var panels = stage.ui!.gameObject.AddComponent<PanelStack>();
        panels.root = panel.gameObject;
        panels.backPressed = static () => QvApi.Input.GetButtonDown(GameActions.Back);
        // ClickBuyPack and the shop opening in ClickOverspend go through this field and are
        // skipped while it is null.
        demo.currency = UICurrencyManager.Create(stage.ui!, panels, allowInBarPromo: true);
    }

    private static void Named(Button b, string name) => b.name = name;
}
