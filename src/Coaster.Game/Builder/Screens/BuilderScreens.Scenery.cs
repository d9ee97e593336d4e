/*
 * Builds the scenery bar, the prop picker and the prop inspector in code, and hands the objects
 * that change later to the components that drive them. SceneryEditor is the way in: it lays out
 * the bar, then calls PropSelect and Inspector, which hang their panels on the same root rather
 * than on the bar. References go to the UIBuilderManager, to the UIObjectInspector and to the
 * tiles themselves. The manager's context must be set beforehand, because the tiles and the
 * inspector take it while they are built. The three panels are left inactive, so nothing here
 * shows until other code switches it on.
 */
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Widgets;

namespace Coaster.Game.Builder;

/// <summary>The scenery and prop editor's panels, in place of the editor bar while open, and the prop inspector.</summary>
public static partial class BuilderScreens
{
    /// <summary>The scenery tiles: the stock meadow and the shipped sceneries, by id.</summary>
    public static readonly (string Id, string Title)[] SceneryTiles =
        [(BuilderManager.StockSceneryId, "Meadow"), ("forest", "Forest"), ("canyon", "Canyon"), ("harbour", "Harbour")];

    /// <summary>
    /// Shared by the name label and the locked cover of a scenery tile, so that the cover ends just
    /// above the name.
    /// </summary>
    private const float SceneryNameHeight = 26f;
    private static readonly Color _iconBack = new(0.93f, 0.95f, 0.98f, 1f);

    /// <summary>
    /// The picker and the inspector are siblings of this bar under root, so hiding the bar does not
    /// hide them.
    /// </summary>
    private static void SceneryEditor(RectTransform root, UIBuilderManager ui)
    {
        var editor = BottomBar(root, "rootScenery");
        ui.rootScenery = editor.gameObject;
        var row = UILayout.Row(editor.transform, 12, new RectOffset(10, 10, 6, 8), name: "SceneryBar");

        // Four tiles of 104 with three gaps of 8 take 440 of the 448; a fifth tile would need 552,
        // so widen this when SceneryTiles grows.
        var sceneries = UILayout.Column(row, 4, name: "SceneryColumn").Prefer(448, flexibleHeight: 1);
        UILayout.Label(sceneries, "SCENERY", 12, UIStyle.TextDim, height: 16);
        var selector = UILayout.Row(sceneries, 8, name: "rootScenerySelector").Prefer(height: 94);
        ui.rootScenerySelector = selector.gameObject;
        foreach (var (id, title) in SceneryTiles) SceneryTile(selector, id, title, ui.context!);

        // With a preferred width of 0 and a flexible width of 1, this column takes what the two
        // fixed columns leave.
        var props = UILayout.Column(row, 4, name: "rootCurrentProps").Prefer(0, flexibleWidth: 1, flexibleHeight: 1);
        ui.rootCurrentProps = props.gameObject;
        var header = UILayout.Row(props, 8).Prefer(height: 16);
        UILayout.Label(header, "YOUR PROPS, NEWEST FIRST", 12, UIStyle.TextDim, height: 16);
        var list = UILayout.Row(props, 8, name: "RideProps").Prefer(height: 94);
        var add = Button(list, "+ Add prop", "ButtonAddProp", _good, width: 110, height: 94, onClick: ui.ClickAddProp);
        add.transform.SetAsFirstSibling();
        // The tiles have a row of their own, so the add button stays to their left however many
        // there are.
        var tiles = UILayout.Row(list, 8, name: "RidePropTiles").Prefer(0, flexibleWidth: 1);
        ui.templatePropTileInstance = PropTile(tiles, "RidePropTile", true, ui.context!);

        var side = UILayout.Column(row, 8, name: "SceneryButtons").Prefer(130, flexibleHeight: 1);
        Button(side, "Done", "ButtonDoneScenery", UIStyle.Accent, height: 52, onClick: ui.ClickDoneScenery);
        ui.buttonCancelAddProp = Button(side, "Cancel", "ButtonCancelAddProp", _quiet, height: 40, onClick: ui.ClickCancelAddProp).gameObject;

        // Hangs on the bar and not on its row, and is made after the row, so once stretched it
        // covers the whole bar.
        var loading = UIFactory.Panel(editor.transform, "rootSceneryLoading", UILayout.Centre, Vector2.zero, Vector2.zero, new Color(0.05f, 0.07f, 0.1f, 0.92f));
        loading.rectTransform.Stretch();
        loading.sprite = null;
        UIFactory.Label(loading.transform, "Loading your sceneries...", UIStyle.FontSize, TextAnchor.MiddleCenter);
        ui.rootSceneryLoading = loading.gameObject;
        loading.gameObject.SetActive(false);

        PropSelect(root, ui);
        // The inspector gets the inner row, not the whole bar, as the thing to switch off while it
        // is active.
        Inspector(root, row.gameObject, ui.context!);
        editor.gameObject.SetActive(false);
    }

    private static void SceneryTile(RectTransform parent, string id, string title, BuilderContext context)
    {
        // The click is bound by method name; nameof makes a rename of ClickSelect show up at
        // compile time.
        var (bg, tile) = Tile<UISceneryTemplateItem>.Create(parent, id, new Vector2(104, 94), _tile, nameof(UISceneryTemplateItem.ClickSelect));
        tile.context = context;

        var icon = UIFactory.Element("Icon", bg.transform, UILayout.Top, new Vector2(0, -6), new Vector2(92, 60)).gameObject.AddComponent<Image>();
        // The picture is found by the tile's id, so "forest" loads "channels/forest"; a new entry
        // in SceneryTiles needs a sprite under that path.
        icon.sprite = Resources.Load<Sprite>("channels/" + id);
        icon.raycastTarget = false;
        var label = UIFactory.Label(bg.transform, title, Small, TextAnchor.MiddleCenter);
        // The label is 22 high and starts 3 up, so it ends at 25, just below the cover that begins
        // at 26.
        label.rectTransform.Place(UILayout.Bottom, new Vector2(0, 3), new Vector2(100, SceneryNameHeight - 4));

        tile.highlightSelected = SelectedFrame(bg.transform);

        // Over the picture only: the scenery's name stays readable under its level, button and price.
        var locked = UIFactory.Panel(bg.transform, "Locked", UILayout.Centre, Vector2.zero, Vector2.zero, new Color(0.05f, 0.06f, 0.09f, 0.74f));
        locked.rectTransform.Stretch();
        // Raises only the lower edge of the stretched cover: of the tile's 94, the top 68 are
        // covered, which takes in the whole picture (28 to 88 from the bottom).
        locked.rectTransform.offsetMin = new Vector2(0, SceneryNameHeight);
        locked.sprite = UIStyle.panelSmall;
        // The contents just fit those 68: lines of 14, 28 and 18, two gaps of 1 and padding of 3
        // and 2 make 67. A taller button or another line would overflow.
        var column = UILayout.Column(locked.transform, 1, new RectOffset(6, 6, 3, 2), TextAnchor.UpperCenter);
        tile.txtRequiredXp = UILayout.Label(column, "", 11, UIStyle.Warm, TextAnchor.MiddleCenter, 14);
        var unlock = Button(column, "Unlock", "Unlock_" + id, UIStyle.Warm, height: 28, fontSize: 14);
        unlock.onClick.AddPersistentCall(tile, nameof(UISceneryTemplateItem.ClickUnlock));
        var price = UILayout.Row(column, 4, align: TextAnchor.MiddleCenter).Prefer(height: 18);
        tile.txtUnlockPrice = UILayout.Label(price, "", 13, null, TextAnchor.MiddleRight, 18);
        UILayout.Label(price, "crowns", 11, UIStyle.TextDim, TextAnchor.MiddleLeft, 18);
        // The tile holds the cover and its two texts, which are empty here and have to be filled
        // before the cover is shown.
        tile.rootLocked = locked.gameObject;
        locked.gameObject.SetActive(false);
    }

    /// <summary>
    /// Serves both the bar and the picker; ridePiece decides only the click: true inspects a prop
    /// on the ride, false adds one from a pack.
    /// </summary>
    private static UIPropTile PropTile(Transform parent, string name, bool ridePiece, BuilderContext context)
    {
        var (bg, tile) = Tile<UIPropTile>.Create(parent, name, new Vector2(96, 94), _tile,
            ridePiece ? nameof(UIPropTile.ClickInspectProp) : nameof(UIPropTile.ClickAddProp));
        tile.context = context;
        // The pad spans 28 to 88 from the bottom and the title ends at 27, so the two do not
        // overlap; the icon of 54 leaves a rim of 3 around it.
        var back = UIFactory.Panel(bg.transform, "IconBack", UILayout.Top, new Vector2(0, -6), new Vector2(60, 60), _iconBack);
        back.sprite = UIStyle.panelSmall;
        // Pad and icon both stay out of hit testing, so a press on the picture lands on the tile's
        // own background.
        back.raycastTarget = false;
        tile.imgIcon = TileIcon(back.transform, UILayout.Centre, Vector2.zero, 54);
        var title = UIFactory.Label(bg.transform, "", 13, TextAnchor.MiddleCenter);
        title.rectTransform.Place(UILayout.Bottom, new Vector2(0, 3), new Vector2(92, 24));
        tile.txtTitle = title;
        return tile;
    }

    // A tile's square picture, a disc until its own arrives; the tile under it takes the clicks.
    private static Image TileIcon(Transform parent, Vector2 anchor, Vector2 position, float side)
    {
        var icon = UIFactory.Element("Icon", parent, anchor, position, new Vector2(side, side)).gameObject.AddComponent<Image>();
        icon.sprite = UIStyle.disc;
        // A picture that is not square keeps its proportions inside the square instead of being
        // stretched.
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        return icon;
    }

    // The outline round a tile that is the chosen one, shown by the tile.
    private static GameObject SelectedFrame(Transform tile)
    {
        var frame = UIFactory.Panel(tile, "Selected", UILayout.Centre, Vector2.zero, Vector2.zero, UIStyle.Warm);
        // The negative margin pushes the frame 3 past the tile's edges, so the outline lies around
        // the contents rather than over them.
        frame.rectTransform.Stretch(-3);
        frame.sprite = UIStyle.panelSmall;
        // Only the border is drawn; a filled centre would hide the tile, since the frame is added
        // on top of it.
        frame.fillCenter = false;
        frame.raycastTarget = false;
        return frame.gameObject;
    }

    private static void PropSelect(RectTransform root, UIBuilderManager ui)
    {
        // Stands 12 above the top of the bottom bar, so the bar stays visible while a prop is
        // being chosen.
        var panel = UILayout.TitledPanel(root, "Add a prop", 10, accent: UIStyle.Warm, name: "rootPropSelect")
            .Place(UILayout.Bottom, new Vector2(0, BarHeight + 12), new Vector2(820, 330));
        ui.rootPropSelect = panel.gameObject;
        var packs = UILayout.Row(panel, 8, name: "Packs").Prefer(height: 48);
        // Inside the width of 122 the icon runs from 5 to 39 and the title from 43 to 119;
        // changing one means moving the other.
        var (packBack, pack) = Tile<UIContentPackTile>.Create(packs, "PackTile", new Vector2(122, 48), _quiet, nameof(UIContentPackTile.ClickPack));
        pack.context = ui.context;
        pack.imgIcon = TileIcon(packBack.transform, UILayout.Left, new Vector2(5, 0), 34);
        var packTitle = UIFactory.Label(packBack.transform, "", 13, TextAnchor.MiddleLeft);
        packTitle.rectTransform.Place(UILayout.Left, new Vector2(43, 0), new Vector2(76, 42));
        pack.txtTitle = packTitle;
        pack.selected = SelectedFrame(packBack.transform);
        ui.templateContentPack = pack;

        // Holds both the prop grid and the locked cover, so a locked pack hides its props while
        // the row of packs above stays free for choosing another.
        var area = UIFactory.Element("PackProps", panel, UILayout.TopLeft, Vector2.zero, Vector2.zero).Prefer(0, 200, 1, 1);
        var grid = UILayout.Grid(area, new Vector2(96, 94), 0, new Vector2(8, 8), name: "PropGrid");
        ui.templatePropTileAdd = PropTile(grid, "PackPropTile", false, ui.context!);

        var locked = UIFactory.Panel(area, "rootPackIsLocked", UILayout.Centre, Vector2.zero, Vector2.zero, new Color(0.05f, 0.06f, 0.09f, 0.9f));
        locked.rectTransform.Stretch();
        var column = UILayout.Column(locked.transform, 10, new RectOffset(40, 40, 30, 30), TextAnchor.UpperCenter);
        UILayout.Label(column, "This pack is locked", UIStyle.TitleSize - 8, null, TextAnchor.MiddleCenter);
        ui.txtPackUnlocksAt = UILayout.Label(column, "", Small, UIStyle.Warm, TextAnchor.MiddleCenter);
        var buy = UILayout.Row(column, 10, align: TextAnchor.MiddleCenter).Prefer(height: UIStyle.ControlHeight);
        // This spacer and its twin at the end share the spare width equally, which keeps the
        // button, price and currency word centred as one group.
        UILayout.Flexible(buy);
        Button(buy, "Unlock now", "ButtonUnlockPack", UIStyle.Warm, width: 170, onClick: ui.ClickUnlockPack);
        ui.txtPricePack = UILayout.Label(buy, "", UIStyle.FontSize, null, TextAnchor.MiddleRight);
        ui.txtPricePack.rectTransform.Prefer(60, flexibleWidth: 0);
        UILayout.Label(buy, "crowns", Small, UIStyle.TextDim).rectTransform.Prefer(70, flexibleWidth: 0);
        UILayout.Flexible(buy);
        ui.rootPackIsLocked = locked.gameObject;
        locked.gameObject.SetActive(false);
        panel.gameObject.SetActive(false);
    }

    /// <summary>
    /// Makes the inspector component and its panel; bar is what the inspector is to switch off
    /// while it is active.
    /// </summary>
    private static void Inspector(RectTransform root, GameObject bar, BuilderContext context)
    {
        // The component lives on an object of its own, not on the panel, so deactivating the panel
        // leaves the component active.
        var inspector = new GameObject("UIObjectInspector").AddComponent<UIObjectInspector>();
        inspector.context = context;
        context.Inspector = inspector;
        var panel = BottomBar(root, "InspectorPanel");
        var row = UILayout.Row(panel.transform, 14, new RectOffset(24, 24, 14, 14));
        var text = UILayout.Column(row, 2).Prefer(0, flexibleWidth: 1);
        inspector.txtTitle = UILayout.Label(text, "", UIStyle.TitleSize - 4);
        inspector.txtPrice = UILayout.Label(text, "", UIStyle.FontSize, UIStyle.Warm);
        UILayout.Label(text, "Drag the view to walk round it.", Small, UIStyle.TextDim);
        // The two button groups are for a prop about to be placed and for one already there. Both
        // are left active here, so the inspector has to pick one through rootNew and rootExisting.
        var fresh = UILayout.Row(row, 10, name: "rootNew").Prefer(360, flexibleHeight: 1);
        Button(fresh, "Place it", "ButtonConfirmProp", _good, height: 60, onClick: inspector.ClickConfirm);
        Button(fresh, "Cancel", "ButtonCancelProp", _quiet, height: 60, onClick: inspector.ClickCancel);
        var existing = UILayout.Row(row, 10, name: "rootExisting").Prefer(360, flexibleHeight: 1);
        Button(existing, "Done", "ButtonInspectDone", UIStyle.Accent, height: 60, onClick: inspector.ClickDone);
        Button(existing, "Remove", "ButtonRemoveProp", _danger, height: 60, onClick: inspector.ClickRemove);
        inspector.rootUI = panel.gameObject;
        inspector.rootNew = fresh.gameObject;
        inspector.rootExisting = existing.gameObject;
        // The panel comes from the same BottomBar helper as the scenery bar, so the bar's row has
        // to give way while the inspector is up.
        inspector.disableWhenActive = [bar];
        panel.gameObject.SetActive(false);
    }
}
