/*
 * Lays out the panels of the rewards scene in code. Each method creates its objects under the
 * given canvas; those that take a manager also write the texts, buttons and root into its fields,
 * so the manager can work them without searching by name. Clicks go straight to the managers'
 * methods. The wheel, level-up and loading roots are left inactive, while the claim and extra-cash
 * roots are still active when their methods return.
 */
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Shell.Tillwright;
using Coaster.Game.Widgets;

namespace Coaster.Game.Shell;

/// <summary>The rewards scene's layout: background, claim, wheel, extra-cash and level-up panels, and the loading note.</summary>
internal static class RewardsScreens
{
    public static readonly Color Night = new(0.05f, 0.07f, 0.12f, 1f);
    private static readonly Color _gold = new(0.98f, 0.78f, 0.22f, 1f);

    /// <summary>A full-screen backdrop: night blue fading to a warm dusk at the bottom, in even bands.</summary>
    public static GameObject Background(Transform canvas)
    {
        var root = UIFactory.Stretched("Background", canvas);
        var image = root.gameObject.AddComponent<Image>();
        image.color = Night;
        image.raycastTarget = false;
        const int bands = 12;
        for (int i = 0; i < bands; i++)
        {
            float t = (i + 1f) / bands;
            // Opacity falls with the square of the height: band 0 has t = 1/12 and alpha of about
            // 0.42, band 5 has t = 0.5 and alpha 0.125, and band 11 has t = 1 and alpha 0, so the
            // dusk ends without a visible edge.
            var band = UIFactory.Panel(root, "Band" + i, UILayout.Bottom, Vector2.zero, Vector2.zero, new Color(0.30f, 0.16f, 0.22f, 0.5f * (1 - t) * (1 - t)));
            band.sprite = null;
            band.raycastTarget = false;
            // The step equals the band height, so the bands meet without gaps or overlap; the last
            // starts at 330 and the whole fade is 360 high.
            band.rectTransform.Place(UILayout.Bottom, new Vector2(0, i * 30), new Vector2(1280, 30));
        }
        return root.gameObject;
    }

    public static void ClaimPanel(Transform canvas, ClaimEarningsManager claim)
    {
        var root = UIFactory.Stretched("ClaimEarnings", canvas);
        var panel = UILayout.TitledPanel(root, "Your park earned", 10, accent: _gold, name: "ClaimPanel")
            .Place(UILayout.Centre, new Vector2(0, -20), new Vector2(620, 390));
        claim.txtRideTitle = Named(UILayout.Label(panel, "", UIStyle.TitleSize, UIStyle.TextColor, TextAnchor.MiddleCenter), "RideTitle");
        var grid = UILayout.Column(panel, 6, name: "Figures");
        Row(grid, "", "count", "cash", "xp", UIStyle.TextDim);
        // Cells come back in the order of the heading: 0 is the count, 1 the cash, 2 the XP.
        var views = Row(grid, "Views", "0", "0", "0", UIStyle.TextColor);
        (claim.txtViewCount, claim.txtViewCash, claim.txtViewXp) = (views[0], views[1], views[2]);
        // Likes show no cash, so cell 1 stays blank and is not handed to the manager; the total
        // likewise leaves its count, cell 0, blank.
        var likes = Row(grid, "Likes", "0", "", "0", UIStyle.TextColor);
        (claim.txtLikeCount, claim.txtLikeXp) = (likes[0], likes[2]);
        var total = Row(grid, "Total", "", "0", "0", _gold);
        (claim.txtTotalCash, claim.txtTotalXp) = (total[1], total[2]);
        // Blank cells are named too, which gives "LikeCash" and "TotalCount".
        Name(views, "View"); Name(likes, "Like"); Name(total, "Total");
        UILayout.Flexible(panel);
        var buttons = UILayout.Row(panel, 10, align: TextAnchor.MiddleCenter, name: "ClaimButtons").Prefer(height: UIStyle.ControlHeight + 8);
        claim.loading = Named(UILayout.Label(buttons, "Claiming...", UIStyle.FontSize - 2, UIStyle.TextDim), "ClaimLoading").gameObject;
        UILayout.Flexible(buttons);
        claim.butClaim = UILayout.Button(buttons, "CLAIM", claim.ClickClaimEarnings, CurrencyScreens.CashColor, 200, UIStyle.ControlHeight + 8);
        claim.butClaim.name = "ClaimButton";
        // Takes the caption the layout made inside the button, so the manager can change its text;
        // the button must exist first.
        claim.txtCommintButton = claim.butClaim.GetComponentInChildren<Text>();
        claim.rootUI = root.gameObject;
    }

    /// <summary>
    /// Adds one line to the table and returns its three value cells, without the label. The fixed
    /// widths keep the columns aligned from row to row: 150 + 3 × 130 = 540 of the panel's 620,
    /// which leaves 80 for gaps and padding.
    /// </summary>
    private static Text[] Row(Transform grid, string label, string a, string b, string c, Color colour)
    {
        var row = UILayout.Row(grid, 8, name: label.Length == 0 ? "Heading" : label).Prefer(height: 36);
        UILayout.Label(row, label, UIStyle.FontSize + 2, colour).Prefer(width: 150);
        // Select is lazy: ToArray makes the labels now and only once, where a bare query would
        // create a new set each time it is read.
        var cells = new[] { a, b, c }.Select(t => UILayout.Label(row, t, UIStyle.FontSize + 2, colour, TextAnchor.MiddleRight).Prefer(width: 130)).ToArray();
        return cells;
    }

    /// <summary>
    /// Names cells by position, so "View" gives ViewCount, ViewCash and ViewXp. It takes at most
    /// three cells, in Row's order; a fourth would run past the end of kinds.
    /// </summary>
    private static void Name(Text[] cells, string prefix)
    {
        string[] kinds = ["Count", "Cash", "Xp"];
        for (int i = 0; i < cells.Length; i++) cells[i].name = prefix + kinds[i];
    }

    public static void WheelScreen(Transform canvas, UIManager ui)
    {
        var root = UIFactory.Stretched("WheelScreen", canvas);
        var title = UILayout.Label(root, "Bonus spin!", UIStyle.TitleSize + 4, _gold, TextAnchor.MiddleCenter);
        title.rectTransform.Place(UILayout.Top, new Vector2(0, -18), new Vector2(360, 50));
        title.raycastTarget = false;
        // No click handler is given here; the button is only handed to the UIManager.
        ui.spinBtnFree = UILayout.Button(root, "SPIN", null, CurrencyScreens.CashColor, 220, 56);
        ui.spinBtnFree.name = "SpinButton";
        ui.spinBtnFree.GetComponentInChildren<Text>()!.color = UIStyle.Ink;
        ui.spinBtnFree.GetComponent<RectTransform>()!.Place(UILayout.Bottom, new Vector2(0, 24), new Vector2(220, 56));
        var loading = UILayout.Label(root, "Booking your prize...", UIStyle.FontSize + 2, UIStyle.TextColor, TextAnchor.MiddleCenter);
        // Shares the button's place: the button's middle is at 24 + 28 = 52 and the note's at 30 +
        // 22 = 52. The note starts hidden so that the two do not overlap.
        loading.rectTransform.Place(UILayout.Bottom, new Vector2(0, 30), new Vector2(400, 44));
        loading.name = "PrizeLoading";
        loading.gameObject.SetActive(false);
        ui.loading = loading.gameObject;
        ui.rootUI = root.gameObject;
        root.gameObject.SetActive(false);
    }

    public static void ExtraCashPanel(Transform canvas, ClaimExtraCashReward extra)
    {
        var root = UIFactory.Stretched("ExtraCash", canvas);
        var panel = UILayout.TitledPanel(root, "Extra cash", 14, accent: CurrencyScreens.CashColor, name: "ExtraCashPanel")
            .Place(UILayout.Centre, Vector2.zero, new Vector2(560, 300));
        // The amount is fixed text, not read from the manager, so a different reward needs a new
        // label here.
        UILayout.Label(panel, "10,000", UIStyle.TitleSize + 14, CurrencyScreens.CashColor, TextAnchor.MiddleCenter);
        UILayout.Label(panel, "more cash for watching one video", UIStyle.FontSize, UIStyle.TextDim, TextAnchor.MiddleCenter);
        UILayout.Flexible(panel);
        var buttons = UILayout.Row(panel, 12, align: TextAnchor.MiddleCenter, name: "ExtraCashButtons").Prefer(height: UIStyle.ControlHeight);
        UILayout.Button(buttons, "No thanks", extra.ClickNoThanks, UIStyle.PanelLight, 170).name = "NoThanks";
        UILayout.Flexible(buttons);
        extra.buttonClaim = UILayout.Button(buttons, "Watch video", extra.ClickClaim, UIStyle.Accent, 200);
        extra.buttonClaim.name = "WatchExtraCash";
        extra.rootUI = root.gameObject;
    }

    /// <summary>The level-up notice, top left, clear of the wheel's pointer and the currency bar.</summary>
    public static void LevelUpPanel(Transform canvas, RewardsManager rm)
    {
        var root = UIFactory.Element("LevelUp", canvas, UILayout.TopLeft, new Vector2(24, -24), new Vector2(340, 150));
        var panel = UILayout.TitledPanel(root, "Level up!", 6, accent: _gold, name: "LevelUpPanel");
        panel.Place(UILayout.Centre, Vector2.zero, new Vector2(340, 150));
        var level = UILayout.Row(panel, 8, name: "LevelRow").Prefer(height: 34);
        UILayout.Label(level, "You reached level", UIStyle.FontSize + 2).Prefer(width: 190);
        rm.txtLevel = Named(UILayout.Label(level, "0", UIStyle.FontSize + 6, _gold), "LevelUpLevel").Prefer(width: 80);
        var reward = UILayout.Row(panel, 8, name: "RewardRow").Prefer(height: 34);
        UILayout.Label(reward, "Reward", UIStyle.FontSize + 2).Prefer(width: 80);
        rm.txtLevelUpReward = Named(UILayout.Label(reward, "0", UIStyle.FontSize + 6, _gold, TextAnchor.MiddleRight), "LevelUpReward").Prefer(width: 60);
        UILayout.Label(reward, "crowns", UIStyle.FontSize + 2).Prefer(width: 100);
        // Runs after the last label is made, because it reaches only graphics that already exist;
        // one added later could still catch clicks meant for what lies beneath.
        foreach (var g in root.GetComponentsInChildren<Graphic>()) g.raycastTarget = false;
        rm.roolLevelUp = root.gameObject;
        root.gameObject.SetActive(false);
    }

    /// <summary>
    /// Unlike the panels above, this returns its root, hidden, and leaves it to the caller to
    /// store.
    /// </summary>
    public static GameObject Loading(Transform canvas)
    {
        var root = Backdrop.Create(canvas, "RewardsLoading", Backdrop.Deep);
        UIFactory.Label(root, "Loading...", UIStyle.TitleSize, TextAnchor.MiddleCenter).raycastTarget = false;
        root.gameObject.SetActive(false);
        return root.gameObject;
    }

    /// <summary>
    /// Returns the same component with its own type, so that naming fits inside an assignment or a
    /// chain of layout calls.
    /// </summary>
    private static T Named<T>(T component, string name) where T : Component
    {
        component.name = name;
        return component;
    }
}
