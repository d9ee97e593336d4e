/*
 * Builds the developer screen for the ride service entirely in code. Build creates the TestManager
 * first, then lays out a left panel of operation buttons and a right column with the wallet
 * figures, ride id field, status text and earnings panel. The buttons call straight into the
 * TestManager, and the readouts are handed to it through its fields, so this class keeps no state
 * and makes no service calls of its own.
 */
using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Game.Online.Test;

/// <summary>The ride service's developer console: a button per operation, the wallet, a ride id, the answers and the earnings pager.</summary>
[ExtraScene]
public sealed class WuxoTestScene : SceneBuilder
{
    public const string SceneName = SceneNames.WuxoTest;

    public override string Name => SceneName;

    private static readonly Color _accent = new(0.35f, 0.75f, 0.95f);
    private static readonly Color _dim = new(0.72f, 0.77f, 0.86f);

    public override void Build()
    {
        var stage = SceneStage.Create(new Color(0.07f, 0.09f, 0.13f)).Sun().Ui();
        // Created before the interface because the button table below binds delegates to this
        // instance. Its text, input and panel fields are still unassigned here and are filled
        // further down, so nothing may rely on them until Build has finished.
        var console = new GameObject("Test Manager").AddComponent<TestManager>();

        var row = UILayout.Row(stage.ui!, 20, new RectOffset(24, 24, 24, 24), TextAnchor.UpperLeft);
        var operations = UILayout.TitledPanel(row, "Ride service", accent: _accent, name: "Operations").Prefer(592, flexibleHeight: 1);
        // Three columns of 176 with two gaps of 10 take 548 of the panel's 592 units; a fourth
        // column would need 734. The 20 buttons fill seven rows, the last holding two.
        var grid = UILayout.Grid(operations, new Vector2(176, 40), 3, new Vector2(10, 10), name: "Buttons");
        (string label, string name, Action click)[] buttons =
        [
            ("Sign in", nameof(TestManager.ClickSignIn), console.ClickSignIn),
            ("Licences", nameof(TestManager.ClickRefreshLics), console.ClickRefreshLics),
            ("Build new ride", "ClickAddRideBuild", () => console.ClickAddRide(true)),
            ("Save new draft", "ClickAddRideDraft", () => console.ClickAddRide(false)),
            ("New rides", nameof(TestManager.ClickGetNewRides), console.ClickGetNewRides),
            ("Valuable rides", nameof(TestManager.ClickGetValuableRides), console.ClickGetValuableRides),
            ("Most viewed", nameof(TestManager.ClickGetMostViewedRides), console.ClickGetMostViewedRides),
            ("Top rides", nameof(TestManager.ClickGetTopRides), console.ClickGetTopRides),
            ("My rides", nameof(TestManager.ClickGetUserRides), console.ClickGetUserRides),
            ("Cached drafts", nameof(TestManager.ClickGetCachedRides), console.ClickGetCachedRides),
            ("Get ride", nameof(TestManager.ClickGetRide), console.ClickGetRide),
            ("Current copy", nameof(TestManager.ClickGetRideData), console.ClickGetRideData),
            ("Build update", nameof(TestManager.ClickBuildUpdate), console.ClickBuildUpdate),
            ("Save draft", nameof(TestManager.ClickSaveDraft), console.ClickSaveDraft),
            ("Post view", nameof(TestManager.ClickPostView), console.ClickPostView),
            ("Add fav", nameof(TestManager.ClickAddFav), console.ClickAddFav),
            ("Remove fav", nameof(TestManager.ClickRemoveFav), console.ClickRemoveFav),
            ("Counters", nameof(TestManager.ClickGetRTStats), console.ClickGetRTStats),
            ("Next earnings", nameof(TestManager.ClickTimeToEarnings), console.ClickTimeToEarnings),
            ("Collect earnings", nameof(TestManager.ClickCollectEarnings), console.ClickCollectEarnings),
        ];
        // The object name follows the handler and not the visible label, so a label can be
        // reworded without changing it. The two ClickAddRide entries share one handler with
        // different arguments and carry handwritten names, since nameof would give both the same
        // one.
        foreach (var (label, name, click) in buttons) UILayout.Button(grid, label, click).name = name;
        // Takes up the spare height, so the hint sits at the foot of the panel.
        UILayout.Flexible(operations);
        UILayout.Label(operations, "Escape quits. List buttons fill an empty ride id.", UIStyle.FontSize - 4, _dim);

        var right = UILayout.Column(row, 16, name: "Readouts").Prefer(flexibleWidth: 1, flexibleHeight: 1);
        var wallet = UILayout.TitledPanel(right, "Wallet", name: "Wallet").Prefer(height: 148);
        var figures = UILayout.Grid(wallet, new Vector2(186, 28), 3, new Vector2(12, 6), name: "Figures");
        console.textCash = Named(UILayout.Label(figures, "CASH: 0"), "Cash");
        console.textDiamonds = Named(UILayout.Label(figures, "DIAMONDS: 0"), "Diamonds");
        console.textXP = Named(UILayout.Label(figures, "XP: 0"), "XP");
        console.textLevel = Named(UILayout.Label(figures, "LEVEL: 0"), "Level");
        console.textLevelUpAt = Named(UILayout.Label(figures, "(Level Up: 0)"), "LevelUpAt");

        var idRow = UILayout.Row(right, 12, name: "RideId").Prefer(height: UIStyle.ControlHeight);
        UILayout.Label(idRow, "Ride id", color: _dim).Prefer(96, flexibleWidth: 0);
        // Created with zero width: the flexible width given below lets the field take whatever the
        // 96-unit label leaves of the row.
        var field = UIFactory.InputField(idRow, "ride id (list buttons fill it)", UILayout.TopLeft, Vector2.zero, new Vector2(0, UIStyle.ControlHeight));
        field.name = "RideIdInput";
        field.Prefer(0, UIStyle.ControlHeight, 1);
        console.input = field;

        var status = UILayout.TitledPanel(right, "Status", name: "StatusPanel").Prefer(flexibleHeight: 1);
        // Clips the text to the panel, so a long answer is cut off at the edge instead of running
        // over the earnings panel below.
        status.gameObject.AddComponent<RectMask2D>();
        var statusText = UILayout.Label(status, "-", UIStyle.FontSize - 2, align: TextAnchor.UpperLeft).Prefer(flexibleHeight: 1);
        statusText.name = "Status";
        console.textStatus = statusText;

        var earnings = UILayout.TitledPanel(right, "Earnings", accent: new Color(0.95f, 0.75f, 0.25f), name: "Earnings").Prefer(height: 300);
        // Reserves six lines at the label's own font size while the text is still empty, so the
        // claim row keeps its place when text arrives. Change both uses of the font size together.
        var info = UILayout.Label(earnings, "", UIStyle.FontSize - 2, align: TextAnchor.UpperLeft, height: 6 * UILayout.LineHeight(UIStyle.FontSize - 2));
        info.name = "EarningsInfo";
        console.textEarningsInfo = info;
        var claimRow = UILayout.Row(earnings, name: "ClaimRow").Prefer(height: UIStyle.ControlHeight);
        UILayout.Button(claimRow, "Claim", console.ClickClaimEarnings, width: 160).name = nameof(TestManager.ClickClaimEarnings);
        UILayout.Flexible(claimRow);
        console.rootEarnings = earnings.gameObject;
        // Hidden last, once its children are in place; the console can switch the panel on through
        // rootEarnings.
        earnings.gameObject.SetActive(false);
    }

    /// <summary>
    /// Returns the same label so that naming and assignment fit in one expression. Overflow keeps a
    /// figure wider than its 186-unit cell on one line, where wrapping would push it out of the
    /// 28-unit row.
    /// </summary>
    private static Text Named(Text t, string name)
    {
        t.name = name;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        return t;
    }
}
