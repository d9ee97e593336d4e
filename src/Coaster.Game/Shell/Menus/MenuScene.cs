using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Framework;
using Coaster.Game.VrInput;
using Coaster.Game.Widgets;

namespace Coaster.Game.Shell;

/// <summary>
/// "menu": the flat main menu, the stand-alone edition's own where the build profile says so. Its screen is the first
/// panel of the canvas's stack; the settings, delete, rating, consent and shop panels open over it, and Back with none
/// of them open asks whether to quit.
/// </summary>
[ExtraScene]
public sealed class MenuScene : SceneBuilder
{
    public override string Name => SceneNames.Menu;

    public override void Build()
    {
        var stage = SceneStage.Create(ShellEntry.Background).Sun().Ui();
        ShellEntry.Ensure();
        // The flat menu: its viewer turns VR off, as the way out of VR expects.
        stage.camera.gameObject.AddComponent<UniversalVRViewer>().startMode = StartMode.Off;
        var ui = stage.ui!;

        // The stand-alone edition carries its own menu on the same scene.
        bool standAlone = IsStandAloneEdition();
        var host = new GameObject("Menu");
        DashboardFlat menu = standAlone ? host.AddComponent<DashboardNormalStandAlone>() : host.AddComponent<DashboardNormal>();
        var panels = ui.gameObject.AddComponent<PanelStack>();
        var screen = UIFactory.Stretched("MenuScreen", ui);
        panels.root = screen.gameObject;
        panels.backPressed = static () => QvApi.Input.GetButtonDown(GameActions.Back);
        panels.onBackAtRoot.AddPersistentCall(menu, nameof(DashboardBase.BackAtRoot));
        menu.panels = panels;

        if (menu is DashboardNormal normal)
        {
            MenuScreens.TabBar(screen, normal);
            var pages = MenuScreens.Pages(screen);
            MenuScreens.Featured(pages, normal);
            MenuScreens.Builder(pages, normal);
            MenuScreens.More(pages, normal);
        }
        else StandAloneMenuScreens.Build(screen, (DashboardNormalStandAlone)menu);
        MenuScreens.Settings(ui, menu, menu.ClickCloseSettings);
        MenuScreens.Delete(ui, menu);
        menu.rating = MenuScreens.Rate(ui, panels);

        var currency = UICurrencyManager.Create(ui, panels, allowInBarPromo: true);
        menu.currencyManager = currency;
        menu._cm = currency;
        menu._privacy = PrivacyDialog.Build(null, panels);
        menu.rootLoading = MenuScreens.LoadingOverlay(ui);
        if (menu is DashboardNormalStandAlone alone) alone.rootOffer = UIOffer.Create(ui);

        // Without ads the link tiles go, as every ad surface does.
        new GameObject("AdTerminator").AddComponent<AdTerminator>();
        var updates = new GameObject("AppUpdates").AddComponent<AppUpdateChecker>();
        updates.OnUpdateRequired.AddListener(() => OfferUpdate(true));
        updates.OnUpdateAvailable.AddListener(() => OfferUpdate(false));
    }

    /// <summary>
    /// The edition's flag, from the framework once it is awake; a menu started on its own builds before the entry object
    /// wakes, so it reads the shipped build profile the framework will read.
    /// </summary>
    private static bool IsStandAloneEdition() => QvApi.Instance != null
        ? QvApi.Settings.HasBuildFlag(DashboardVR.StandAloneFlag)
        : CoreSettings.Load()?.currentBuildProfile?.flags.Contains(DashboardVR.StandAloneFlag, StringComparer.Ordinal) == true;

    /// <summary>The update scene opens once per process, whatever the checker says on later menus.</summary>
    private static void OfferUpdate(bool required)
    {
        var state = MenuState.Current;
        if (state.updateHandled) return;
        state.updateHandled = true;
        UpdateAppManager.OpenUpdateManager(required, qvAppUpdates.storeURL);
    }
}
