/*
 * Builds the flat menus' element trees in code and connects them to the menu object passed in. The
 * page builders work under the transform that Pages returns; they store page roots, tile
 * templates, tab images and texts in the menu's fields and give the menu's click methods to the
 * buttons. Tiles come from a few shared makers, RideTile, MyRideTile, VideoTile and ExampleTile,
 * which attach a widget component and fill its fields. The dialogs and the loading overlay are
 * built whole and end inactive, so showing them is left to the menu. BuildPanel, OwnRides,
 * Listings and RideTile also serve the stand-alone layout.
 */
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Widgets;
using Newtonsoft.Json.Linq;

namespace Coaster.Game.Shell;

/// <summary>The flat main menus' layout: the tab bar, the pages and the dialogs, wired to the menu they belong to.</summary>
internal static class MenuScreens
{
    /// <summary>
    /// Serves both as the cell size given to the scrolling lists and as the size of the tiles in
    /// them, so the two stay equal. IconAndTitle takes its icon width from it: 180 - 16 = 164.
    /// </summary>
    public static readonly Vector2 RideTileSize = new(180, 120);
    /// <summary>
    /// Shared by the tiles and by the cover that Loading lays over them. Its alpha of 1 makes that
    /// cover hide the icon and title beneath.
    /// </summary>
    private static readonly Color _tileColor = new(0.15f, 0.18f, 0.24f, 1f);
    public static Color TileColor => _tileColor;

    /// <summary>The example rides shipped under content/Rides, with the house rides' names.</summary>
    public static readonly string[] ExampleRides = ["Rides/stock", "Rides/forest", "Rides/canyon", "Rides/harbour"];

    /// <summary>
    /// TipPanel makes one label per entry, in this order, so a tip can be added or removed here
    /// without touching the panel.
    /// </summary>
    public static readonly string[] Tips =
    [
        "Close the track at the station to finish a ride.",
        "Publish a ride: every view and like earns you cash.",
        "Like other players' rides to find them under Liked.",
        "Sceneries and props make a ride worth more.",
    ];

    /// <summary>
    /// Hands the images of the three page tabs to the menu, while Settings is just named, as it has
    /// no tab field.
    /// </summary>
    public static void TabBar(RectTransform root, DashboardNormal menu)
    {
        // Offsets run down from the top left corner: the bar starts 14 below the edge and is 56
        // high, so it ends at 70. Pages starts at 86, which leaves a gap of 16; move both
        // together.
        var bar = UILayout.Row(root, 10, name: "TabBar").Place(UILayout.TopLeft, new Vector2(16, -14), new Vector2(780, 56));
        UILayout.Label(bar, "COASTER", UIStyle.TitleSize, UIStyle.Warm).Prefer(150, flexibleWidth: 0);
        menu.tabFeatured = Named(UILayout.Button(bar, "Featured", menu.ClickFeatured, UIStyle.PanelLight, 150), MenuButtons.TabFeatured).image;
        menu.tabWUX = Named(UILayout.Button(bar, "Build", menu.ClickWUX, UIStyle.PanelLight, 150), MenuButtons.TabWUX).image;
        menu.tabMore = Named(UILayout.Button(bar, "More", menu.ClickMore, UIStyle.PanelLight, 150), MenuButtons.TabMore).image;
        Named(UILayout.Button(bar, "Settings", menu.ClickSettings, UIStyle.PanelLight, 130), MenuButtons.Settings);
    }

    /// <summary>
    /// The shared parent of the page builders, which add their pages to it one over the other. None
    /// of them hides its page, so choosing the visible one is up to the menu, through the roots it
    /// is given.
    /// </summary>
    public static RectTransform Pages(RectTransform root) =>
        UIFactory.Element("Pages", root, UILayout.TopLeft, new Vector2(16, -86), new Vector2(1248, 620));

    /// <summary>Featured: the house and featured rides, the server message's slot, the account badge and the tips.</summary>
    public static void Featured(RectTransform pages, DashboardNormal menu)
    {
        var page = UILayout.Row(pages, 16, name: "PageFeatured");
        menu.rootFeatured = page.gameObject;
        var rides = UILayout.TitledPanel(page, "Featured rides", accent: UIStyle.Warm, name: "FeaturedPanel").Prefer(flexibleWidth: 1);
        var list = UILayout.ScrollList(rides, RideTileSize, 12, name: "FeaturedList");
        // A single tile is made here and kept as the menu's template for this list; its section
        // tells the widget which list it belongs to.
        menu.templateTopMain = RideTile(list, "FeaturedRide", MenuSections.Featured, menu);
        // The ready-made rides, under the featured ones.
        UILayout.Label(rides, "Ready-made rides", UIStyle.FontSize, UIStyle.Warm);
        var ready = UILayout.Row(rides, 12, name: "ReadyMadeRides").Prefer(height: 60);
        // The loop's variables are new in each round, so each button's click keeps its own scene
        // and does not end up with the last one.
        foreach (var (scene, title) in VrMenuScene.Rides)
            Named(UILayout.Button(ready, title, () => menu.Click3dRide(scene), UIStyle.Accent, height: 56), "Ride_" + scene).Prefer(flexibleWidth: 1);

        // The side column is fixed at 380 and the rides panel is flexible, so the panel gets what
        // is left of the page: 1248 - 380 - 16 = 852, before any padding. The order of the calls
        // below is the order of the tiles down the column.
        var side = UILayout.Column(page, 16, name: "FeaturedSide").Prefer(380, flexibleWidth: 0);
        // The server message's tile: it goes when there is no message, and the column closes up.
        UIMessageTile.Create(side, new Vector2(380, 150));
        // Kept as a function, so the last message is looked up whenever the menu asks and not once
        // at build time. The pattern gives false when there is no message as well as when it has
        // been activated.
        menu.hasFreshMessage = static () => PushMessageHandler.GetLastMessage() is { activated: false };
        AccountBadge(side, menu);
        // The park's earnings: hidden until a published ride earns.
        UIEarningsBadge.Create(side).Prefer(380, 116);
        // Comes last and takes the flexible height, so it fills whatever the tiles above leave
        // free.
        TipPanel(side);
    }

    /// <summary>
    /// The component sits on the badge panel and gets references to the name label and the button's
    /// text, so it can change both later. Until then they show the guest and register wording.
    /// </summary>
    private static void AccountBadge(RectTransform side, DashboardNormal menu)
    {
        var badge = UILayout.TitledPanel(side, "Your park", 8, name: "AccountBadge").Prefer(height: 170);
        var component = badge.gameObject.AddComponent<UIAccountBadge>();
        component.menu = menu;
        var account = UILayout.Label(badge, UIAccountBadge.Guest, UIStyle.FontSize - 2, UIStyle.TextDim);
        account.name = "AccountName";
        component.txtAccount = account;
        // Created without a click action, because the click is added on the next line as a
        // component and a method name.
        var button = Named(UILayout.Button(badge, UIAccountBadge.Register, null, UIStyle.Accent), MenuButtons.AccountButton);
        // Bound by name through nameof, so renaming the method carries over here. The tile makers
        // wire their clicks in the same way.
        button.onClick.AddPersistentCall(component, nameof(UIAccountBadge.ClickAccount));
        component.txtButton = button.GetComponentInChildren<Text>();
    }

    private static void TipPanel(RectTransform side)
    {
        var panel = UILayout.TitledPanel(side, "Tips", 8, name: "Tips").Prefer(flexibleHeight: 1);
        var loop = panel.gameObject.AddComponent<UITipLoop>();
        loop.itemTime = 5f;
        loop.loops = -1;
        // The labels are made inside the Select, which runs nothing by itself: ToArray makes it
        // run, once, and gives the loop its array in the order of Tips.
        loop.loop = Tips.Select((tip, i) =>
        {
            var text = UILayout.Label(panel, tip, UIStyle.FontSize - 2, UIStyle.TextColor, height: 60);
            // Names count from 1, so the entry at index 0 is Tip1.
            text.name = "Tip" + (i + 1);
            return text.gameObject;
        }).ToArray();
    }

    /// <summary>The builder page: a new ride and the examples, the player's rides or likes, and four listings.</summary>
    public static void Builder(RectTransform pages, DashboardNormal menu)
    {
        // The build column is fixed at 300 and the rides column is flexible, which leaves it 1248
        // - 300 - 16 = 932 before any padding.
        var page = UILayout.Row(pages, 16, name: "PageWUX");
        menu.rootWUX = page.gameObject;
        BuildPanel(page, menu);

        var right = UILayout.Column(page, 10, name: "Rides").Prefer(flexibleWidth: 1);
        var mine = UILayout.Row(right, 10, name: "MyTabs").Prefer(height: 40);
        // The returned buttons are dropped here, unlike in the stand-alone layout, which keeps
        // their images to colour the chosen tab.
        MyTab(mine, "My rides", menu.ClickMyRides, MenuButtons.MyRidesTab);
        MyTab(mine, "Liked", menu.ClickMyLikes, MenuButtons.MyLikesTab);
        UILayout.Flexible(mine);
        // A ride tile is 120 high, so 150 holds one row of tiles with 30 to spare.
        OwnRides(right, 150, menu);
        Listings(right, menu, UIStyle.Accent);
    }

    /// <summary>The builder page's left column: a new ride and the examples; the caller may add below them.</summary>
    public static RectTransform BuildPanel(RectTransform page, DashboardBase menu)
    {
        var left = UILayout.TitledPanel(page, "Build", 10, name: "BuildPanel").Prefer(300, flexibleWidth: 0);
        Named(UILayout.Button(left, "New ride", menu.OpenWUX, UIStyle.Accent, height: 64), MenuButtons.NewRide);
        UILayout.Label(left, "Examples", UIStyle.FontSize - 2, UIStyle.TextDim);
        // Two columns of 124 with a gap of 12 are 260 wide and fit the panel's 300. Four examples
        // make two rows, 84 + 12 + 84 = 180, within the 184 reserved; a fifth would start a third
        // row and need 276, so raise the height with it.
        var examples = UILayout.Grid(left, new Vector2(124, 84), 2, new Vector2(12, 12), name: "Examples").Prefer(height: 184);
        for (int i = 0; i < ExampleRides.Length; i++) ExampleTile(examples, i, menu);
        return left;
    }

    /// <summary>
    /// The height of 40 matches the tab rows that hold these buttons. The button is returned so
    /// that a caller can keep its image or resize it.
    /// </summary>
    public static Button MyTab(RectTransform row, string label, Action click, string name) =>
        Named(UILayout.Button(row, label, click, UIStyle.PanelLight, 160, 40), name);

    /// <summary>The own-ride and liked-ride panels, one over the other in a holder of the given height, which is returned.</summary>
    public static RectTransform OwnRides(RectTransform column, float height, DashboardFlat menu)
    {
        // Made with no size of its own: the width comes from the column and the height from the
        // preference. The panels added to it are stretched over the same area, so the menu must
        // show one at a time.
        var own = UIFactory.Element("Own", column, UILayout.TopLeft, Vector2.zero, Vector2.zero).Prefer(height: height);
        menu.rootMyRides = UIFactory.Stretched("rootMyRides", own).gameObject;
        // Own and liked rides use the same tile class; the like flag is what tells the widget
        // which kind it stands for.
        menu.templateMyWUX = MyRideTile(OwnList(menu.rootMyRides.transform, "MyRideList", "NoRidesYet",
            "Your rides show here: press New ride to build one."), "MyRide", like: false, menu);
        menu.rootMyLikes = UIFactory.Stretched("rootMyLikes", own).gameObject;
        menu.templateMyLike = MyRideTile(OwnList(menu.rootMyLikes.transform, "MyLikeList", "NoLikesYet",
            "Rides you like show here: like one while you ride it."), "MyLike", like: true, menu);
        return own;
    }

    /// <summary>A list of ride tiles with the line it shows once it turned out empty.</summary>
    private static RectTransform OwnList(Transform panel, string name, string noteName, string note)
    {
        // The returned content is the parent for the tiles, and the same object goes to the
        // empty-list component, so the note is judged by the very list the tiles are put in.
        var content = UILayout.ScrollList(panel, RideTileSize, 12, name: name);
        var line = UIFactory.Label(panel, note, UIStyle.FontSize - 2, TextAnchor.MiddleCenter, UIStyle.TextDim);
        line.rectTransform.Stretch(24);
        line.name = noteName;
        // The line lies across the list, so it must not catch the pointer meant for what is below.
        line.raycastTarget = false;
        line.gameObject.SetActive(false);
        // Sits on the panel and not on the line, because the line starts inactive and the
        // component has to be able to bring it back.
        var empty = panel.gameObject.AddComponent<UIEmptyListNote>();
        empty.content = content;
        empty.note = line.gameObject;
        return content;
    }

    /// <summary>The four listings' tabs, the chosen one in <paramref name="selected"/>, and their panels filling the rest of the column.</summary>
    public static void Listings(RectTransform column, DashboardFlat menu, Color selected)
    {
        // The four tabs are made without a colour of their own; the two colours stored in the menu
        // below are what tell the chosen one from the rest.
        var tabs = UILayout.Row(column, 10, name: "ListingTabs").Prefer(height: 40);
        menu.tabTopRides = Named(UILayout.Button(tabs, "Top", menu.ActiveListingTop, null, 140, 40), "ListingTop").image;
        menu.tabNewRides = Named(UILayout.Button(tabs, "New", menu.ActiveListingNew, null, 140, 40), "ListingNew").image;
        menu.tabValueRides = Named(UILayout.Button(tabs, "Value", menu.ActiveListingValue, null, 140, 40), "ListingValue").image;
        menu.tabViewsRides = Named(UILayout.Button(tabs, "Views", menu.ActiveListingViews, null, 140, 40), "ListingViews").image;
        UILayout.Flexible(tabs);
        menu.listingTabColorNotSelected = UIStyle.PanelLight;
        menu.listingTabColorSelected = selected;
        // Takes the height left in the column. The four panels are stretched over each other in
        // it, and none is hidden here.
        var listings = UIFactory.Element("Listings", column, UILayout.TopLeft, Vector2.zero, Vector2.zero).Prefer(flexibleHeight: 1);
        menu.templateTopWUX = Listing(listings, "Top", MenuSections.Top, menu, out menu.rootTopRides);
        menu.templateNewWUX = Listing(listings, "New", MenuSections.New, menu, out menu.rootNewRides);
        menu.templateValueWUX = Listing(listings, "Value", MenuSections.Value, menu, out menu.rootValueRides);
        menu.templateViewsWUX = Listing(listings, "Views", MenuSections.Views, menu, out menu.rootViewsRides);
    }

    /// <summary>
    /// One short name yields all the element names: "Top" gives rootTopRides, TopList and TopRide.
    /// The panel goes out through root, straight into the menu's field, and the tile is returned as
    /// the list's template.
    /// </summary>
    private static UIWUXTile Listing(RectTransform listings, string name, string section, DashboardBase menu, out GameObject? root)
    {
        var panel = UIFactory.Stretched("root" + name + "Rides", listings);
        root = panel.gameObject;
        var list = UILayout.ScrollList(panel, RideTileSize, 12, name: name + "List");
        return RideTile(list, name + "Ride", section, menu);
    }

    /// <summary>More: the video channels and the link tile.</summary>
    public static void More(RectTransform pages, DashboardNormal menu)
    {
        var page = UILayout.Row(pages, 16, name: "PageMore");
        menu.rootMore = page.gameObject;
        var videos = UILayout.TitledPanel(page, "Videos", accent: UIStyle.Warm, name: "VideoPanel").Prefer(flexibleWidth: 1);
        var list = UILayout.ScrollList(videos, RideTileSize, 12, name: "VideoList");
        // This template has the nesting that MenuShell.AddChannelToUI relies on, so change the two
        // together.
        menu.templateVidRide = VideoTile(list, menu);

        var side = UILayout.Column(page, 16, name: "MoreSide").Prefer(380, flexibleWidth: 0);
        var link = Tile<UILinkTile>.Create(side, "MoreLink", new Vector2(380, 120), _tileColor, nameof(UILinkTile.ClickSelect));
        link.Component.linkProperty = "more_link";
        var texts = UILayout.Column(link.Background.transform, 4, new RectOffset(16, 16, 14, 14));
        UILayout.Label(texts, "More coasters", UIStyle.FontSize + 2);
        UILayout.Label(texts, "News and rides on our site", UIStyle.FontSize - 4, UIStyle.TextDim);
        // Uses up the rest of the column, so the link tile stays at the top.
        UILayout.Flexible(side);
    }

    /// <summary>
    /// The common maker for featured rides, the listings and a park's rides; they differ by parent,
    /// name and section. It returns the component, whereas MyRideTile returns the game object.
    /// </summary>
    public static UIWUXTile RideTile(Transform parent, string name, string section, DashboardBase menu)
    {
        var tile = Tile<UIWUXTile>.Create(parent, name, RideTileSize, _tileColor, nameof(UIWUXTile.ClickRide));
        tile.Component.section = section;
        tile.Component.menu = menu;
        (tile.Component.imgTile, tile.Component.txtTitle) = IconAndTitle(tile.Background.transform);
        // Added last, so that the cover lies over the icon and the title.
        Loading(tile.Background.transform);
        return tile.Component;
    }

    public static GameObject MyRideTile(Transform parent, string name, bool like, DashboardBase menu)
    {
        // As a type argument MyRideTile means the widget, but inside nameof the plain name would
        // find this method, hence the Widgets prefix there.
        var tile = Tile<MyRideTile>.Create(parent, name, RideTileSize, _tileColor, nameof(Widgets.MyRideTile.ClickRide));
        var c = tile.Component;
        c.isLike = like;
        c.menu = menu;
        (c.imgIcon, c.txtTitle) = IconAndTitle(tile.Background.transform);
        // The corner buttons overlap the icon's area, so they are made after it to lie on top, and
        // before the loading cover, which then hides them too.
        var delete = UIFactory.Button(tile.Background.transform, "X", UILayout.TopRight, new Vector2(-4, -4), new Vector2(30, 30));
        delete.name = "Delete";
        delete.image!.color = new Color(0.75f, 0.22f, 0.2f, 1f);
        delete.onClick.AddPersistentCall(c, nameof(Widgets.MyRideTile.ClickDelete));
        c.deleteButton = delete.gameObject;
        // Both corner buttons start hidden. The component holds their game objects, so it can show
        // the ones that suit its ride.
        delete.gameObject.SetActive(false);
        var share = UIFactory.Button(tile.Background.transform, "Share", UILayout.TopLeft, new Vector2(4, -4), new Vector2(60, 30));
        share.name = "Share";
        share.onClick.AddPersistentCall(c, nameof(Widgets.MyRideTile.ClickShare));
        c.shareButton = share.gameObject;
        share.gameObject.SetActive(false);
        Loading(tile.Background.transform);
        return tile.Background.gameObject;
    }

    public static GameObject VideoTile(Transform parent, DashboardBase menu)
    {
        // The outer element is what gets cloned and named; the visible tile is its first child.
        // MenuShell.AddChannelToUI reads the icon, the title and the marks from that child, so
        // nothing may be put before it.
        var root = UIFactory.Element("VidRide", parent, UILayout.TopLeft, Vector2.zero, RideTileSize);
        var tile = Tile<UIVideoRideTile>.Create(root, "Button", RideTileSize, _tileColor, nameof(UIVideoRideTile.ClickSelect));
        tile.Component.menu = menu;
        // Fills the outer element, so the tile follows whatever size the list gives its cell.
        tile.Background.rectTransform.Stretch();
        // The channel's icon sits on the first child's own image; its texts and marks below it.
        var title = UIFactory.Label(tile.Background.transform, "", UIStyle.FontSize - 2, TextAnchor.LowerCenter);
        title.rectTransform.Stretch(8);
        // The marks must follow the title: MenuShell takes the first text found below the tile as
        // the title, and each mark has a text of its own. Their names are the constants
        // SetFreshState looks up among the tile's direct children.
        foreach (var (mark, label) in new[] { (MenuShell.MarkNew, "NEW"), (MenuShell.MarkUpdated, "UPDATED"), (MenuShell.MarkType, "RIDE") })
        {
            var badge = UIFactory.Panel(tile.Background.transform, mark, UILayout.TopRight, new Vector2(-4, -4), new Vector2(84, 24), UIStyle.Warm);
            UIFactory.Label(badge.transform, label, UIStyle.FontSize - 8, TextAnchor.MiddleCenter);
            // Off until SetFreshState turns it on. In VR that method returns early, so the marks
            // stay hidden there.
            badge.gameObject.SetActive(false);
        }
        return root.gameObject;
    }

    /// <summary>
    /// The document is parsed just to find a title; the tile receives the text itself.
    /// </summary>
    private static void ExampleTile(RectTransform grid, int index, DashboardBase menu)
    {
        // A resource that is not found becomes an empty document, so the tile is still made and
        // the grid keeps its four places.
        var document = Resources.Load<TextAsset>(ExampleRides[index])?.text ?? "";
        string title = "Example " + (index + 1);
        try
        {
            // The numbered title stays when the document is empty, when it is not valid JSON, or
            // when rideName is missing or empty. Index 2 would then read "Example 3".
            if (document.Length > 0 && (string?)JObject.Parse(document)["rideName"] is { Length: > 0 } named) title = named;
        }
        catch (Newtonsoft.Json.JsonException) { }
        var tile = Tile<UIWUXExampleTile>.Create(grid, "Example" + (index + 1), new Vector2(124, 84), _tileColor, nameof(UIWUXExampleTile.ClickSelect));
        tile.Component.jsonData = document;
        tile.Component.menu = menu;
        var label = UIFactory.Label(tile.Background.transform, title, UIStyle.FontSize - 4, TextAnchor.MiddleCenter);
        label.rectTransform.Stretch(6);
        // The label covers nearly the whole tile, so it lets the pointer through to the tile's own
        // click.
        label.raycastTarget = false;
    }

    /// <summary>
    /// Returns the two parts for the caller to store in its widget, as the ride widgets keep them
    /// in fields of their own.
    /// </summary>
    private static (Image icon, Text title) IconAndTitle(Transform tile)
    {
        // The icon covers 8 to 80 from the top of a tile 120 high, which leaves 40 below for the
        // title, aligned to the lower edge.
        var icon = UIFactory.Panel(tile, "Icon", UILayout.Top, new Vector2(0, -8), new Vector2(RideTileSize.x - 16, 72), Color.white);
        // A stock picture, in place until the widget sets another one.
        icon.sprite = Resources.Load<Sprite>("channels/rollercoaster1");
        icon.type = Image.Type.Simple;
        icon.raycastTarget = false;
        var title = UIFactory.Label(tile, "", UIStyle.FontSize - 4, TextAnchor.LowerCenter);
        title.rectTransform.Stretch(8);
        title.name = "Title";
        title.raycastTarget = false;
        return (icon, title);
    }

    /// <summary>
    /// The cover is named by the widget's own constant, which ties it to the tile's code; keep the
    /// constant and do not write the name out. Neither the cover nor its text takes the pointer.
    /// </summary>
    private static void Loading(Transform tile)
    {
        var loading = UIFactory.Panel(tile, UIWUXTile.LoadingChild, UILayout.TopLeft, Vector2.zero, Vector2.zero, _tileColor);
        loading.rectTransform.Stretch();
        loading.raycastTarget = false;
        UIFactory.Label(loading.transform, "Loading...", UIStyle.FontSize - 4, TextAnchor.MiddleCenter, UIStyle.TextDim).raycastTarget = false;
    }

    /// <summary>Settings: the version, privacy, contact and more apps.</summary>
    public static void Settings(RectTransform ui, DashboardFlat menu, Action close)
    {
        // The dialog gives two handles: the panel, which receives the contents, and the root
        // around it, which is what the menu shows and hides.
        var panel = Dialog.Create(ui, "SettingsRoot", "Settings", 12, "SettingsPanel", Vector2.zero, new Vector2(460, 620), out var root);
        menu.rootSettings = root.gameObject;
        var version = UILayout.Label(panel, "VERSION:", UIStyle.FontSize - 2, UIStyle.TextDim);
        version.name = "Version";
        // Holds a bare caption for now; the menu keeps the label so that it can write the version
        // into it.
        menu.txtVersion = version;
        Named(UILayout.Button(panel, "Privacy", menu.ClickPrivacy, UIStyle.PanelLight), "Privacy");
        menu.butContact = Named(UILayout.Button(panel, "Contact us", menu.ClickContactUs, UIStyle.PanelLight), "Contact").gameObject;
        Named(UILayout.Button(panel, "More apps", menu.ClickMoreApps, UIStyle.PanelLight), "MoreApps");
        QuickSurvey.Create(panel);
        // Takes the spare height and so pushes Close to the bottom of the panel.
        UILayout.Flexible(panel);
        Named(UILayout.Button(panel, "Close", close), "CloseSettings");
        root.gameObject.SetActive(false);
    }

    /// <summary>The delete confirmation: the question with its buttons, or the wait while it runs.</summary>
    public static void Delete(RectTransform ui, DashboardFlat menu)
    {
        var panel = Dialog.Create(ui, "DeleteRoot", "Delete this ride?", 12, "DeletePanel", Vector2.zero, new Vector2(460, 220), out var root);
        menu.rootDeleteRide = root.gameObject;
        // This row and the waiting label below are named by constants of DashboardFlat, by which
        // the menu can tell the two states apart. The question starts visible and the label
        // hidden.
        var select = UILayout.Row(panel, 12, name: DashboardFlat.SelectChild).Prefer(height: UIStyle.ControlHeight);
        Named(UILayout.Button(select, "Delete", menu.ClickConfirmDeleteRide, new Color(0.75f, 0.22f, 0.2f, 1f)), MenuButtons.ConfirmDelete);
        Named(UILayout.Button(select, "Cancel", menu.ClickCancelDeleteRide, UIStyle.PanelLight), MenuButtons.CancelDelete);
        var loading = UILayout.Label(panel, "Deleting...", UIStyle.FontSize, UIStyle.TextDim);
        loading.name = DashboardFlat.LoadingChild;
        loading.gameObject.SetActive(false);
        // Hides the root with everything in it; the row inside stays active in itself, so the
        // question is what appears when the root is shown.
        root.gameObject.SetActive(false);
    }

    public static RateAppDialog Rate(RectTransform ui, PanelStack panels)
    {
        var panel = Dialog.Create(ui, "RateRoot", "Enjoying Coaster?", 12, "RatePanel", Vector2.zero, new Vector2(480, 230), out var root);
        // The component lives on the root that is switched off below. Show can still be called on
        // it through the returned reference, and it is what makes the root visible.
        var dialog = root.gameObject.AddComponent<RateAppDialog>();
        dialog.panel = root.gameObject;
        // With a stack given, the dialog opens and closes through it; without one it would switch
        // its panel directly.
        dialog.panels = panels;
        UILayout.Label(panel, "Tell others what you think of it.", UIStyle.FontSize - 2, UIStyle.TextDim);
        UILayout.Flexible(panel);
        var buttons = UILayout.Row(panel, 12, name: "RateButtons").Prefer(height: UIStyle.ControlHeight);
        Named(UILayout.Button(buttons, "Rate", dialog.ClickRate), "Rate");
        Named(UILayout.Button(buttons, "Later", dialog.ClickLater, UIStyle.PanelLight), "Later");
        root.gameObject.SetActive(false);
        return dialog;
    }

    /// <summary>
    /// Returned inactive; the caller keeps the object and switches it on while it waits.
    /// </summary>
    public static GameObject LoadingOverlay(RectTransform ui)
    {
        var root = Backdrop.Create(ui, "MenuLoading", Backdrop.Deep);
        UIFactory.Label(root, "Loading...", UIStyle.TitleSize, TextAnchor.MiddleCenter).raycastTarget = false;
        root.gameObject.SetActive(false);
        return root.gameObject;
    }

    /// <summary>
    /// Returns the button it was given, so naming can wrap the creation in one expression and the
    /// result can still be assigned or read for its image.
    /// </summary>
    public static Button Named(Button b, string name)
    {
        b.name = name;
        return b;
    }
}
