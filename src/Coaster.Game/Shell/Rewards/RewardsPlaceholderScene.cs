/*
 * Builds a plain rewards scene around one RewardsManager: a panel lists the rewards held in the
 * static RewardsManager.p_earnings as fixed text rows, and a button hands the way out to the
 * manager's ClickBack.
 */
using System.Globalization;
using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Game.Shell;

/// <summary>"rewards" until the claim screen exists: the gathered entries and a way back to the menu.</summary>
[ExtraScene]
public sealed class RewardsPlaceholderScene : SceneBuilder
{
    public const string BackButton = "RewardsBack";

    public override string Name => SceneNames.Rewards;

    public override void Build()
    {
        var stage = SceneStage.Create(ShellEntry.Background).Ui();
        ShellEntry.Ensure();
        var manager = new GameObject("Rewards").AddComponent<RewardsManager>();
        var panel = UILayout.TitledPanel(stage.ui!, "Earnings", accent: UIStyle.Warm, name: "RewardsPanel")
            .Place(UILayout.Centre, Vector2.zero, new Vector2(560, 420));
        var list = UILayout.ScrollList(panel, new Vector2(520, 32), 4, name: "Entries").Prefer(flexibleHeight: 1);
        // Missing earnings and a missing reward list both become an empty list, so the loop adds
        // no rows and the note below appears.
        var entries = RewardsManager.p_earnings?.rewards ?? [];
        // The invariant culture fixes the comma as separator: 12500 cash and 40 XP read "12,500
        // cash, 40 XP".
        foreach (var e in entries)
            UILayout.Label(list, string.Format(CultureInfo.InvariantCulture, "{0}: {1:#,##0} cash, {2:#,##0} XP",
                e.rideRef?.name ?? "?", e.cash, e.xp), UIStyle.FontSize - 2);
        if (entries.Count == 0) UILayout.Label(panel, "Nothing gathered yet.", UIStyle.FontSize - 2, UIStyle.TextDim);
        UILayout.Button(panel, "Back to the menu", manager.ClickBack).name = BackButton;
    }
}
