/*
 * Assembles the full rewards scene and wires it up. RewardsScreens lays out each panel and fills
 * the references of the manager that drives it, and Build then hands those managers to the one
 * RewardsManager, which ends up holding the whole scene. The panel stack has to exist before the
 * currency manager, which takes it as an argument.
 */
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Framework;
using Coaster.Game.Shell.Tillwright;
using Coaster.Game.Widgets;

namespace Coaster.Game.Shell;

/// <summary>"rewards": the claim panel over the background, the bonus wheel in the world before the camera, the extra-cash panel.</summary>
[ExtraScene]
public sealed class RewardsScene : SceneBuilder
{
    public override string Name => SceneNames.Rewards;

    /// <summary>Where the wheel's hub sits: a little low, under the wheel screen's title.</summary>
    public static readonly Vector3 WheelAt = new(0, -0.35f, 0);

    public override void Build()
    {
        var stage = SceneStage.Create(RewardsScreens.Night).LookFrom(new Vector3(0, 0, -10), Vector3.zero).Sun().Ui();
        ShellEntry.Ensure();
        var canvas = stage.ui!;

        var go = new GameObject("Rewards");
        var rm = go.AddComponent<RewardsManager>();
        var claim = go.AddComponent<ClaimEarningsManager>();
        rm.claimEarnings = claim;
        rm.background = RewardsScreens.Background(canvas);
        var screens = UIFactory.Stretched("Stages", canvas);
        var panels = canvas.gameObject.AddComponent<PanelStack>();
        panels.root = screens.gameObject;
        panels.backPressed = static () => QvApi.Input.GetButtonDown(GameActions.Back);
        rm.panels = panels;

        RewardsScreens.ClaimPanel(canvas, claim);

        var ui = new GameObject("Wheel Screen").AddComponent<UIManager>();
        // Fills the UIManager with its button, note and root before SpinWheelBuilder receives it.
        RewardsScreens.WheelScreen(canvas, ui);
        var wheelRoot = new GameObject("Wheel Root");
        wheelRoot.transform.position = WheelAt;
        SpinWheelBuilder.Build(wheelRoot.transform, ui, SpinWheelSetup.instance);
        // The wheel stands in the world, outside the canvas, so hiding the wheel screen's root
        // does not hide it. It therefore has its own reference and its own inactive start.
        ui.rootWheel = wheelRoot;
        wheelRoot.SetActive(false);
        rm.wheelScreen = ui;

        var extra = new GameObject("Extra Cash").AddComponent<ClaimExtraCashReward>();
        RewardsScreens.ExtraCashPanel(canvas, extra);
        rm.extraCash = extra;

        rm.currencyManager = UICurrencyManager.Create(canvas, panels);
        RewardsScreens.LevelUpPanel(canvas, rm);
        rm.loading = RewardsScreens.Loading(canvas);
    }
}
