/*
 * Lays out the stand-alone menu's single page and stores its parts in the menu's fields. Build is
 * the way in: it adds the title bar, then a build column on the left and a rides column on the
 * right, borrowing the shared pieces from MenuScreens. The right column has the "my" tabs, a
 * holder and the listings. In the holder the own rides, the likes, two park panels and three notes
 * lie over the same area, so the menu decides which of them is seen. The park panels and the notes
 * start inactive.
 */
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Widgets;
using static Coaster.Game.Shell.MenuScreens;

namespace Coaster.Game.Shell;

/// <summary>
/// The stand-alone menu's layout: a title bar, and one builder page whose "my" tabs hold the own rides, the likes,
/// the followed parks and the followers over the four listings; the parks' screens open from the build column.
/// </summary>
internal static class StandAloneMenuScreens
{
    /// <summary>Tall enough for a park tile in its scrolling row.</summary>
    public const float OwnHeight = 216;
    /// <summary>Wide enough for two park tiles side by side.</summary>
    private const float ParkListWidth = 500;
    /// <summary>The chosen listing in the palette's warm tone, the chosen "my" tab in its accent: the two rows stay apart at a glance.</summary>
    public static readonly Color ListingSelected = UIStyle.Warm, MySelected = UIStyle.Accent;
    /// <summary>
    /// Near-black text for the follower count, which sits on the warm pill.
    /// </summary>
    private static readonly Color _inkOnWarm = new(0.1f, 0.08f, 0.05f);

    /// <summary>
    /// The holder from OwnRides must exist before the park panels and notes, which are put inside
    /// it. The notes are made last and so lie over the panels.
    /// </summary>
    public static void Build(RectTransform screen, DashboardNormalStandAlone menu)
    {
        TitleBar(screen, menu);
        var page = UILayout.Row(Pages(screen), 16, name: "PageWUX");
        menu.rootWUX = page.gameObject;

        var left = BuildPanel(page, menu);
        UILayout.Label(left, "Ready-made rides", UIStyle.FontSize - 2, UIStyle.TextDim);
        var ready = UILayout.Row(left, 8, name: "ReadyMadeRides").Prefer(height: UIStyle.ControlHeight);
        foreach (var (scene, title) in VrMenuScene.Rides)
        {
            // Just the first word of the title goes on the button, since the buttons share a
            // column 300 wide: "Forest Run" would read "Forest". A title without a space is used
            // whole.
            var ride = Named(UILayout.Button(ready, title.Split(' ')[0], () => menu.Click3dRide(scene), UIStyle.Accent), "Ride_" + scene);
            if (ride.GetComponentInChildren<Text>() is { } label) label.fontSize = UIStyle.FontSize - 4;
        }
        // Takes the spare height, so the park buttons sit at the bottom of the column.
        UILayout.Flexible(left);
        UILayout.Label(left, "Parks", UIStyle.FontSize - 2, UIStyle.TextDim);
        Named(UILayout.Button(left, "Explore parks", menu.OnClickExplore, UIStyle.PanelLight), MenuButtons.Explore);
        Named(UILayout.Button(left, "Park ranking", menu.OnClickRanking, UIStyle.PanelLight), MenuButtons.Ranking);

        var right = UILayout.Column(page, 10, name: "Rides").Prefer(flexibleWidth: 1);
        MyTabs(right, menu);
        // Higher than the 150 of the normal menu, because this holder also has to take the park
        // tiles.
        var own = OwnRides(right, OwnHeight, menu);
        menu.rootFollowing = ParkPanel(own, "rootFollowing", menu);
        menu.rootFollowers = ParkPanel(own, "rootFollowers", menu);
        menu.rootNotFollowing = Note(own, "NotFollowing", "You follow no park yet.",
            "Find parks by name or in the ranking and press Follow: their rides gather here.", ("Explore parks", menu.OnClickExplore));
        menu.rootNoFollowers = Note(own, "NoFollowers", "No followers yet.",
            "Publish rides and give your park a name, so other players can find it and follow you.", null);
        // An empty hint and no action leave this note with its one line.
        menu.rootLoadingFollowing = Note(own, "LoadingParks", "Loading parks...", "", null);
        Listings(right, menu, ListingSelected);
        // Listings sets the colours of the listing tabs alone, so the chosen "my" tab gets its
        // colour here.
        menu.listingTabColorSelectedMy = MySelected;
    }

    private static void TitleBar(RectTransform screen, DashboardNormalStandAlone menu)
    {
        // The contents need 150 + 190 + 130 plus three gaps of 10, that is 500 of the 600 before
        // any padding; the flexible element at the end takes the rest and keeps them to the left.
        var bar = UILayout.Row(screen, 10, name: "TabBar").Place(UILayout.TopLeft, new Vector2(16, -14), new Vector2(600, 56));
        UILayout.Label(bar, "COASTER", UIStyle.TitleSize, UIStyle.Warm).Prefer(150, flexibleWidth: 0);
        UILayout.Label(bar, "Builder edition", UIStyle.FontSize - 2, UIStyle.TextDim).Prefer(190, flexibleWidth: 0);
        Named(UILayout.Button(bar, "Settings", menu.ClickSettings, UIStyle.PanelLight, 130), MenuButtons.Settings);
        UILayout.Flexible(bar);
    }

    /// <summary>
    /// Keeps the image of each of the four tabs, so the menu can colour the chosen one.
    /// </summary>
    private static void MyTabs(RectTransform column, DashboardNormalStandAlone menu)
    {
        var row = UILayout.Row(column, 10, name: "MyTabs").Prefer(height: 40);
        menu.tabMyRides = MyTab(row, "My rides", menu.ClickMyRides, MenuButtons.MyRidesTab).image;
        menu.tabMyLikes = MyTab(row, "Liked", menu.ClickMyLikes, MenuButtons.MyLikesTab).image;
        menu.tabMyFollowing = MyTab(row, "Following", menu.ClickMyFollowing, MenuButtons.MyFollowingTab).image;
        var followers = MyTab(row, "Followers", menu.ClickMyFollowers, MenuButtons.MyFollowersTab);
        // Widens this tab from MyTab's 160 to 200, as it also holds the count.
        followers.Prefer(200, 40);
        // Pulls the label's right edge in, to make room for the pill at that side.
        if (followers.GetComponentInChildren<Text>() is { } label) label.rectTransform.offsetMax = new Vector2(-46, -6);
        var pill = UIFactory.Panel(followers.transform, "FollowersPill", UILayout.Right, new Vector2(-10, 0), new Vector2(40, 26), UIStyle.Warm);
        pill.sprite = UIStyle.panelSmall;
        // The pill and its text let the pointer through, so a press on the count still works the
        // tab.
        pill.raycastTarget = false;
        // Shows the placeholder for an unknown count until the menu writes a number through
        // txtFollowersCount.
        var count = UIFactory.Label(pill.transform, DashboardNormalStandAlone.UnknownCount, UIStyle.FontSize - 4, TextAnchor.MiddleCenter, _inkOnWarm);
        count.rectTransform.Stretch();
        count.name = "FollowersCount";
        count.raycastTarget = false;
        menu.txtFollowersCount = count;
        menu.tabMyFollowers = followers.image;
        UILayout.Flexible(row);
    }

    /// <summary>A park list beside the chosen park's rides, on a panel shown once parks are listed.</summary>
    private static UIParkRideList ParkPanel(RectTransform own, string name, DashboardBase menu)
    {
        var root = UIFactory.Stretched(name, own);
        // Made first, so that it lies behind the lists. It is an object of its own, which lets the
        // list component switch it apart from the panel.
        var background = UIFactory.Panel(root, "Background", UILayout.TopLeft, Vector2.zero, Vector2.zero, UIStyle.PanelColor);
        background.rectTransform.Stretch();
        background.raycastTarget = false;
        var lists = root.gameObject.AddComponent<UIParkRideList>();
        lists.background = background.gameObject;

        var row = UILayout.Row(root, 12, new RectOffset(4, 8, 4, 4), name: "ParkRow");
        // The park list is fixed at 500. Of the 932 in the right column, less 12 of padding and a
        // gap of 12, that leaves 408 for the rides, enough for two tiles: 180 + 12 + 180 = 372.
        var parkHolder = UIFactory.Element(ParkScreens.ParkListName, row, UILayout.TopLeft, Vector2.zero, Vector2.zero).Prefer(ParkListWidth, flexibleWidth: 0);
        lists.rootParkList = parkHolder.gameObject;
        lists.parkTemplate = UIParkTile.Create(UILayout.ScrollRow(parkHolder, 12));

        var rides = UILayout.Column(row, 4, name: "ParkRides").Prefer(flexibleWidth: 1);
        // The holder's 216 less 8 of padding, the divider's 26 and a gap of 4 leaves 178 for the
        // ride list, which takes a tile 120 high.
        var divider = UIFactory.Element(ParkScreens.DividerName, rides, UILayout.TopLeft, Vector2.zero, Vector2.zero).Prefer(height: 26);
        var caption = UIFactory.Label(divider, "RIDES OF THIS PARK", UIStyle.FontSize - 6, TextAnchor.MiddleLeft, UIStyle.TextDim);
        caption.rectTransform.Stretch();
        caption.rectTransform.offsetMin = new Vector2(8, 0);
        caption.raycastTarget = false;
        // Divider and ride list are handed over separately from the park list, so the component
        // can show the parks alone until one is chosen.
        lists.rootDivider = divider.gameObject;
        var rideHolder = UIFactory.Element(ParkScreens.RideListName, rides, UILayout.TopLeft, Vector2.zero, Vector2.zero).Prefer(flexibleHeight: 1);
        lists.rootRideList = rideHolder.gameObject;
        // Uses the common ride tile; the Park section sets it apart from those in the listings.
        lists.rideTemplate = RideTile(UILayout.ScrollRow(rideHolder, 12), "ParkRide", MenuSections.Park, menu);
        // Hidden last, with all its references already filled in, so the menu has just to activate
        // it.
        root.gameObject.SetActive(false);
        return lists;
    }

    /// <summary>A note over the "my" panel: a line, a hint and, where it helps, the way on.</summary>
    private static GameObject Note(RectTransform own, string name, string line, string hint, (string label, Action click)? action)
    {
        // Stretched over the whole holder in an opaque panel style, so the note stands in front of
        // the lists below.
        var panel = UIFactory.Panel(own, name, UILayout.TopLeft, Vector2.zero, Vector2.zero, UIStyle.PanelColor);
        panel.rectTransform.Stretch();
        var column = UILayout.Column(panel.transform, 8, new RectOffset(40, 40, 0, 0), TextAnchor.MiddleCenter, name: "NoteText");
        UILayout.Label(column, line, UIStyle.FontSize + 2, UIStyle.TextColor, TextAnchor.MiddleCenter);
        // No label is made for an empty hint, so it takes no line or gap in the column.
        if (hint.Length > 0) UILayout.Label(column, hint, UIStyle.FontSize - 4, UIStyle.TextDim, TextAnchor.MiddleCenter);
        // Without an action there is no button row at all.
        if (action is { } a)
        {
            var row = UILayout.Row(column, 0, align: TextAnchor.MiddleCenter, name: "NoteAction").Prefer(height: UIStyle.ControlHeight);
            // The button's name is built from the note's, such as NotFollowingAction, which keeps
            // it distinct from the build column's button with the same label.
            Named(UILayout.Button(row, a.label, a.click, UIStyle.Accent, 220), name + "Action");
        }
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }
}
