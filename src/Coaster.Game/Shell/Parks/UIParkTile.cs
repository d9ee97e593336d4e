using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Framework;
using Coaster.Game.Online;
using Coaster.Game.Widgets;

namespace Coaster.Game.Shell;

/// <summary>One park in a park list: its name, its ranking figures when it has a rank, and its follow button.</summary>
public sealed class UIParkTile : Behaviour
{
#pragma warning disable IDE1006 // named as the framework's design names them
    public Text? txtTitle;
    /// <summary>The image behind the title, blue on the player's own park.</summary>
    public Image? imgTitle;
    public GameObject? rootSelected;
    public UIFollowButton? butFollow;
    public GameObject? rootRankingStats;
    public Text? txtRanking;
    public Text? txtScore;
    public WUXO_PARK? parkData;
    private UIParkRideList? _listing;
#pragma warning restore IDE1006

    /// <summary>The title's tint on the player's own park: the UI's blue.</summary>
    public static readonly Color OwnParkTint = UIStyle.Accent;

    public void AttachPark(UIParkRideList listing, WUXO_PARK park)
    {
        parkData = park;
        _listing = listing;
        if (txtTitle != null) txtTitle.text = park.parkName;
        if (butFollow != null) butFollow.park = park;
        rootSelected?.SetActive(false);
        bool ranked = park.stats_rank >= 0;
        rootRankingStats?.SetActive(ranked);
        if (ranked)
        {
            if (txtRanking != null) txtRanking.text = "RANK: " + park.stats_rank.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (txtScore != null)
                txtScore.text = park.stats_followers >= 0 ? "FOLLOWERS: " + FormatUtil.FormatNumber(park.stats_followers) : "SCORE: " + FormatUtil.FormatNumber(park.stats_score);
        }
        if (imgTitle != null && park.userId == qvCloud.CloudUserId())
        {
            imgTitle.color = OwnParkTint;
            if (txtTitle != null) txtTitle.color = UIStyle.TextColor;
        }
    }

    public void OnSelect()
    {
        if (_listing == null || !_listing.OnSelectPark(this)) return;
        DeselectAll();
        rootSelected?.SetActive(true);
    }

    public void OnDeselect() => rootSelected?.SetActive(false);

    /// <summary>Clears the selection mark of every park tile beside this one.</summary>
    public void DeselectAll()
    {
        var parent = transform.parent;
        if (parent == null) return;
        for (int i = 0; i < parent.childCount; i++)
            if (parent.GetChild(i).GetComponent<UIParkTile>() is { } tile) tile.OnDeselect();
    }

    public static readonly Vector2 Size = new(230, 170);

    /// <summary>
    /// A tile in a list: title bar, rank and score lines, follow button, and a mark along the bottom while selected.
    /// Its parts are pinned rather than laid out: the tile has one size, and a list clones it a hundred times.
    /// </summary>
    public static UIParkTile Create(Transform parent, string name = "ParkTile")
    {
        var tile = Tile<UIParkTile>.Create(parent, name, Size, UIStyle.PanelLight, nameof(OnSelect));
        var park = tile.Component;
        var bg = tile.Background.transform;
        float inner = Size.x - 20;
        var title = UIFactory.Panel(bg, "TitleBar", UILayout.Top, new Vector2(0, -10), new Vector2(inner, 40), Color.white);
        title.sprite = UIStyle.panelSmall;
        title.raycastTarget = false;
        park.imgTitle = title;
        park.txtTitle = UIFactory.Label(title.transform, "", UIStyle.FontSize - 2, TextAnchor.MiddleCenter, new Color(0.08f, 0.1f, 0.14f));
        park.txtTitle.rectTransform.Stretch(6);
        park.txtTitle.name = "ParkName";
        park.txtTitle.raycastTarget = false;
        var stats = UIFactory.Element("RankingStats", bg, UILayout.Top, new Vector2(0, -56), new Vector2(inner, 44));
        park.rootRankingStats = stats.gameObject;
        park.txtRanking = StatLine(stats, "ParkRank", 0);
        park.txtScore = StatLine(stats, "ParkScore", -22);
        park.butFollow = UIFollowButton.Create(bg, inner, "FollowPark");
        park.butFollow.GetComponent<RectTransform>()!.Place(UILayout.Bottom, new Vector2(0, 12), new Vector2(inner, UIStyle.ControlHeight));
        var mark = UIFactory.Panel(tile.Background.transform, "Selected", UILayout.BottomLeft, Vector2.zero, new Vector2(0, 5), UIStyle.Warm);
        mark.sprite = null;
        mark.raycastTarget = false;
        mark.rectTransform.anchorMax = new Vector2(1, 0);
        mark.gameObject.SetActive(false);
        park.rootSelected = mark.gameObject;
        return park;
    }

    private static Text StatLine(Transform stats, string name, float y)
    {
        var line = UIFactory.Label(stats, "", UIStyle.FontSize - 6, TextAnchor.MiddleLeft, UIStyle.TextDim);
        line.rectTransform.Place(UILayout.TopLeft, new Vector2(0, y), new Vector2(Size.x - 20, 22));
        line.name = name;
        line.raycastTarget = false;
        return line;
    }
}
