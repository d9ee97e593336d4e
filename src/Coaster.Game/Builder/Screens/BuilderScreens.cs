/*
 * Builds the builder's interface in code and hands the pieces to the objects that run it. Build is
 * the entry point: it creates the UIBuilderManager, the TutorialManager and the PanelStack, then
 * calls one private method per screen, each of which creates its objects and stores the ones
 * needed later in fields of the manager, the tutorial or the shared BuilderContext. Clicks go back
 * to the manager's Click methods, either as delegates or as calls bound by method name. Order
 * matters: the context is linked before screens read it, and screens added later to the canvas lie
 * over earlier ones. The Button and Highlight helpers at the end give controls their names and
 * tutorial frames.
 */
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Framework;
using Coaster.Game.VrInput;
using Coaster.Game.Widgets;

namespace Coaster.Game.Builder;

/// <summary>
/// Lays out the builder's screens on the scene's canvas and wires them to <see cref="UIBuilderManager"/>: the
/// editor's bar in the bottom of the screen (template tabs and strip, the piece's buttons), the piece card with
/// its sliders, the top controls, the edit menu and dialogs, the preview and play screens, the intro card and the
/// tutorial overlay. Buttons carry the names the tutorial steps use.
/// </summary>
public static partial class BuilderScreens
{
    /// <summary>The editor bar's height in the 1280x720 layout: the share of the screen the reduced viewport leaves.</summary>
    public const float BarHeight = 720f * BuilderCameraManager.EditorPanelShare;
    /// <summary>
    /// Sets the number of slider rows made by PieceCard and, through PieceCardHeight, the height of
    /// the card, so changing it resizes both together. A piece that needs more adjustable values
    /// than this has no slider for the rest.
    /// </summary>
    public const int SliderCount = 5;
    /// <summary>
    /// Size for secondary text. Being a constant built from UIStyle.FontSize, it can serve as an
    /// argument to Button, which changes a label's size only when it differs from FontSize.
    /// </summary>
    public const int Small = UIStyle.FontSize - 4;
    /// <summary>
    /// The text positions in TemplateTile are worked out from this size: at 206 wide the text gets
    /// 206 - 98 = 108 units, so a narrower tile squeezes the words and not the icon.
    /// </summary>
    public static readonly Vector2 TileSize = new(206, 108);

    /// <summary>
    /// Group is the key: it is given to the tab component and becomes part of the button's name, as
    /// in "tab_turns". Label is only shown, so it can be reworded freely. EditMode compares the key
    /// with "basic" to choose the tab that starts selected.
    /// </summary>
    public static readonly (string Group, string Label)[] Tabs =
        [("basic", "Basic"), ("turns", "Turns"), ("special", "Special"), ("custom", "Custom")];

    private static readonly Color _bar = new(0.09f, 0.11f, 0.15f, 0.97f);
    private static readonly Color _tile = new(0.2f, 0.24f, 0.31f, 1f);
    private static readonly Color _good = new(0.18f, 0.68f, 0.36f, 1f);
    private static readonly Color _danger = new(0.82f, 0.26f, 0.24f, 1f);
    private static readonly Color _quiet = new(0.27f, 0.31f, 0.39f, 1f);

    /// <summary>
    /// Needs context.Cart to be set already, because the VR menu is parented to it. It fills in the
    /// context's Ui, Tutorial, Panels, Currency and Strip on the way, so other code can count on
    /// those only after this returns. A second call would create a second set of managers and
    /// screens.
    /// </summary>
    public static UIBuilderManager Build(RectTransform canvas, BuilderContext context)
    {
        var ui = new GameObject("UIBuilderManager").AddComponent<UIBuilderManager>();
        // Has to come before EditMode: the tabs, the strip and the camera buttons copy ui.context
        // into their own components while they are being built.
        ui.context = context;
        context.Ui = ui;
        var tutorial = new GameObject("TutorialManager").AddComponent<TutorialManager>();
        tutorial.context = context;
        context.Tutorial = tutorial;
        // The screens of the modes are the stack's first panel; Back with nothing over them runs the builder's own chain.
        var panels = canvas.gameObject.AddComponent<PanelStack>();
        panels.root = UIFactory.Stretched("rootScreens", canvas).gameObject;
        // Bound by method name and not by delegate, so OnBack must stay a method that can be found
        // on the manager under that name; nameof keeps the string right through a rename.
        panels.onBackAtRoot.AddPersistentCall(ui, nameof(UIBuilderManager.OnBack));
        // The framework's input facade: its "Back" is also the VR back-end's exit request.
        panels.backPressed = static () => QvApi.Input.GetButtonDown(GameActions.Back);
        context.Panels = panels;

        // From here to the intro the order of calls is the stacking order on the canvas. Moving a
        // call moves its screen above or below its neighbours.
        EditMode(canvas, ui);
        PreviewMode(canvas, ui);
        PlayMode(canvas, ui);
        // This one has its own world-space canvas on the cart, so its place in the sequence does
        // not affect what covers what on the screen.
        InCartMenu(context.Cart!.transform, ui);
        // Made after the mode screens and before the dialogs, so it lies between them. The same
        // object goes to both the manager and the context.
        ui.rootCurrencyManager = UICurrencyManager.Create(canvas, panels);
        context.Currency = ui.rootCurrencyManager;
        // The dialogs go on top of each other here, still under the tutorial's text and the intro.
        var dialogs = UIFactory.Stretched("rootDialogs", canvas);
        EditMenu(dialogs, ui);
        Rename(dialogs, ui);
        ExitTutor(dialogs, ui);
        // Goes on the canvas and not in the dialogs' root, and after it, so the saving card covers
        // any dialog that is still open.
        Saving(canvas, ui);
        TutorialOverlay(canvas, tutorial);
        Intro(canvas);
        // Runs after the screens exist, so the named buttons and their highlight frames are
        // already there when the tutorial's content is set up.
        TutorialContent.Apply(tutorial);
        return ui;
    }

    // ---- Editing ----

    // A bar the screen's width along its bottom edge, in the builder's bar colour.
    private static Image BottomBar(RectTransform root, string name)
    {
        // The zero position and size are placeholders; the anchors and sizeDelta below decide the
        // real rectangle.
        var bar = UIFactory.Panel(root, name, UILayout.Bottom, Vector2.zero, Vector2.zero, _bar);
        bar.rectTransform.anchorMin = Vector2.zero;
        bar.rectTransform.anchorMax = new Vector2(1, 0);
        bar.rectTransform.pivot = UILayout.Bottom;
        // With the anchors at the left and right edges, sizeDelta.x is added to the parent's
        // width, so 0 means exactly full width. Vertically the anchors meet, so there the value is
        // the actual height.
        bar.rectTransform.sizeDelta = new Vector2(0, BarHeight);
        // Without a sprite the image is a plain rectangle, which lets the bar meet the screen's
        // edges with no rounded corners or border.
        bar.sprite = null;
        return bar;
    }

    /// <summary>
    /// The bar's row is filled from left to right: tabs, strip, piece actions. The card and the top
    /// controls are siblings of the bar under the same root, so hiding rootEditTracks leaves them
    /// alone, while hiding rootEditMode takes everything here away.
    /// </summary>
    private static void EditMode(RectTransform canvas, UIBuilderManager ui)
    {
        var root = UIFactory.Stretched("rootEditMode", canvas);
        ui.rootEditMode = root.gameObject;

        var tracks = BottomBar(root, "rootEditTracks");
        ui.rootEditTracks = tracks.gameObject;
        var row = UILayout.Row(tracks.transform, 10, new RectOffset(10, 10, 8, 8), name: "Bar");

        var tabs = UILayout.Column(row, 4, name: "Tabs").Prefer(118, flexibleHeight: 1);
        foreach (var (group, label) in Tabs)
        {
            var tab = Button(tabs, label, "tab_" + group, _quiet, height: 24, fontSize: Small);
            var component = tab.gameObject.AddComponent<UITemplateGroupTabButton>();
            component.group = group;
            // True for one entry of Tabs. If the "basic" key is changed there and not here, no tab
            // is marked as the default.
            component.isDefault = group == "basic";
            component.context = ui.context;
            // The call targets the tab's own component, which knows its group, so one handler
            // serves the whole row of tabs.
            tab.onClick.AddPersistentCall(component, nameof(UITemplateGroupTabButton.ClickTab));
            Highlight(tab.transform);
        }

        Strip(row, ui);
        PieceActions(row, ui);
        PieceCard(root, ui);
        SceneryEditor(root, ui);
        TopControls(root, ui);
        SceneryTip(root, ui);
    }

    /// <summary>
    /// Nests three objects as a ScrollRect expects: the view takes the drag, the viewport clips,
    /// and the content grows with its tiles. The scroll and the first tile are handed out so that
    /// the strip can be filled and moved later.
    /// </summary>
    private static void Strip(RectTransform row, UIBuilderManager ui)
    {
        var view = UIFactory.Panel(row, "TemplateStrip", UILayout.TopLeft, Vector2.zero, Vector2.zero, new Color(0f, 0f, 0f, 0.25f));
        // No preferred size but a flexible share of 1, so the strip takes what its neighbours
        // leave. In a 1280 wide layout that is 1280 - 20 padding - 118 tabs - 336 actions - 2 gaps
        // of 10 = 786 units.
        view.rectTransform.Prefer(0, 0, 1, 1);
        var viewport = UIFactory.Stretched("Viewport", view.transform, 4);
        viewport.gameObject.AddComponent<RectMask2D>();
        // Invisible, but still a graphic that pointer events can hit, so a drag starting in the
        // gap between two tiles is picked up too.
        viewport.gameObject.AddComponent<Image>().color = Color.clear;
        var content = UIFactory.Element("Content", viewport, UILayout.TopLeft, Vector2.zero, Vector2.zero);
        // Pinned to the viewport's left edge and stretched to its height, with the pivot on the
        // left, so added tiles lengthen the content to the right and the first one stays where it
        // is.
        content.anchorMin = Vector2.zero;
        content.anchorMax = new Vector2(0, 1);
        content.pivot = new Vector2(0, 0.5f);
        var line = content.gameObject.AddComponent<HorizontalLayoutGroup>();
        line.spacing = 8;
        line.padding = new RectOffset(2, 2, 0, 0);
        line.childAlignment = TextAnchor.MiddleLeft;
        // The group sizes the tiles by their preferred size, and with forced expansion off a few
        // tiles keep their width and do not spread across the strip.
        line.childControlWidth = line.childControlHeight = true;
        line.childForceExpandWidth = line.childForceExpandHeight = false;
        // Gives the content a width that follows its tiles; the ScrollRect needs it to know how
        // far it may scroll. Three tiles of 206 give 3 * 206 + 2 * 8 spacing + 4 padding = 638.
        content.gameObject.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = viewport;
        scroll.horizontal = true;
        scroll.vertical = false;
        // ui.context must be set by now; Build does so before it calls EditMode.
        ui.context!.Strip = scroll;
        ui.firstTile = TemplateTile(content, ui.context);
    }

    // The strip's first tile: the others are copies of it.
    private static UITrackTemplate TemplateTile(RectTransform parent, BuilderContext context)
    {
        // The click handler is passed as a method name of UITrackTemplate and the created
        // component comes back with its background, to which the icon and texts are attached.
        var (bg, tile) = Tile<UITrackTemplate>.Create(parent, "TemplateTile", TileSize, _tile, nameof(UITrackTemplate.ClickTemplate));
        tile.context = context;

        var iconBack = UIFactory.Panel(bg.transform, "IconBack", UILayout.Left, new Vector2(8, 0), new Vector2(72, 72), new Color(0.93f, 0.95f, 0.98f, 1f));
        iconBack.sprite = UIStyle.panelSmall;
        // The icon and its backing ignore the pointer, so a press on the picture lands on the tile
        // behind and counts as a click on it.
        iconBack.raycastTarget = false;
        var icon = UIFactory.Element("Icon", iconBack.transform, UILayout.Centre, Vector2.zero, new Vector2(64, 64)).gameObject.AddComponent<Image>();
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        tile.imgIcon = icon;

        var label = UIFactory.Label(bg.transform, "", UIStyle.FontSize - 2, TextAnchor.UpperLeft);
        // Starts at 90, which is the icon's 8 margin + 72 width + 10 gap, and leaves 8 free on the
        // right: 90 + 108 = 198 of 206. The single-line title may run over that width, while the
        // description below stays in its box.
        label.rectTransform.Place(UILayout.TopLeft, new Vector2(90, -10), new Vector2(TileSize.x - 98, 24));
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        tile.txtLabel = label;
        var text = UIFactory.Label(bg.transform, "", 13, TextAnchor.UpperLeft, UIStyle.TextDim);
        // Starts 36 down, under the title, and is 108 - 44 = 64 high, so it ends at 100 and keeps
        // 8 free at the bottom.
        text.rectTransform.Place(UILayout.TopLeft, new Vector2(90, -36), new Vector2(TileSize.x - 98, TileSize.y - 44));
        tile.txtDescription = text;
        Highlight(bg.transform);
        return tile;
    }

    /// <summary>
    /// Two fixed rows: moving along the track with Delete on top, and below it a box whose content
    /// depends on whether the piece is still a preview or already built.
    /// </summary>
    private static void PieceActions(RectTransform row, UIBuilderManager ui)
    {
        // The width is worked out from the navigation row: 4 * 52 for the arrows + 96 for Delete +
        // 5 gaps of 6 = 334, counting the flexible spacer as one item. A wider button there needs
        // a wider column.
        var column = UILayout.Column(row, 6, name: "PieceActions").Prefer(336, flexibleHeight: 1);
        var nav = UILayout.Row(column, 6, name: "Navigation").Prefer(height: 40);
        ui.butFirst = Button(nav, "|<", "ButtonFirst", _quiet, width: 52, height: 40, onClick: ui.ClicFirst);
        ui.butPrev = Button(nav, "<", "ButtonPrev", _quiet, width: 52, height: 40, onClick: ui.ClickPrev);
        ui.butNext = Button(nav, ">", "ButtonNext", _quiet, width: 52, height: 40, onClick: ui.ClickNext);
        ui.butLast = Button(nav, ">|", "ButtonLast", _quiet, width: 52, height: 40, onClick: ui.ClickLast);
        UILayout.Flexible(nav);
        var delete = Button(nav, "Delete", "ButtonDelete", _danger, width: 96, height: 40, onClick: ui.ClickDelete);
        ui.butDestroy = delete;
        Highlight(delete.transform);

        // A plain element, not a layout group, so the preview row and the built row can occupy the
        // same 50 units of height. They are alternatives: showing both at once would draw one over
        // the other.
        var state = UIFactory.Element("PieceState", column, UILayout.TopLeft, Vector2.zero, Vector2.zero).Prefer(height: 50);
        var preview = UILayout.Row(state, 10, name: "rootUIPreview");
        ui.rootUIPreview = preview.gameObject;
        var build = Button(preview, "BUILD", "ButtonBuild", _good, width: 150, height: 50, onClick: ui.ClickBuild);
        build.GetComponentInChildren<Text>()!.fontSize = UIStyle.FontSize + 2;
        ui.butBuild = build;
        Highlight(build.transform);
        // Empty at first and kept by the manager, which can write beside the button why a piece
        // cannot be built. It wraps, since a reason may be longer than the room left.
        ui.cantBuildReason = UILayout.Label(preview, "", Small, UIStyle.Warm);
        ui.cantBuildReason.horizontalOverflow = HorizontalWrapMode.Wrap;

        var built = UILayout.Row(state, 10, name: "rootUIBuild");
        ui.rootUIBuild = built.gameObject;
        UILayout.Label(built, "Built. Pick a tile to lay the next piece.", Small, UIStyle.TextDim).horizontalOverflow = HorizontalWrapMode.Wrap;
        // Both rows start hidden, so the box is empty until one of them is switched on for a
        // selected piece.
        built.gameObject.SetActive(false);
        preview.gameObject.SetActive(false);
    }

    // Padding, the heading, name and price over the sliders, then per slider its name's room, the slider and the
    // column's spacing round both: tall enough for every slider there is, whatever piece is selected.
    private const float PieceCardHeader = 14 + 16 + 120;
    /// <summary>
    /// The space above (18), the slider (28) and two column gaps of 8, one for each of the two
    /// items a slider adds to the column: 62 in total.
    /// </summary>
    private const float PieceSliderRow = 18 + 28 + 2 * 8;
    /// <summary>
    /// Comes to 150 + 5 * 62 + 8 = 468 in layout units. PieceCard adds the space and the slider
    /// with the sizes counted here, so a change to either one has to be made in both places.
    /// </summary>
    public const float PieceCardHeight = PieceCardHeader + SliderCount * PieceSliderRow + 8;

    // The selected piece: name, price and the sliders that shape it, over the view's right edge.
    private static void PieceCard(RectTransform root, UIBuilderManager ui)
    {
        var card = UIFactory.Panel(root, "rootEditDetails", UILayout.BottomRight, Vector2.zero, Vector2.zero, UIStyle.PanelColor);
        // Placed from the bottom right and lifted by the bar's height plus 12, so the card stays
        // clear of the bar if the bar's share of the screen changes.
        card.rectTransform.Place(UILayout.BottomRight, new Vector2(-12, BarHeight + 12), new Vector2(300, PieceCardHeight));
        ui.rootEditDetails = card.gameObject;
        // The hint and the details column are two children of one card, each with its own field in
        // the manager, so the card can stay in view while its content switches between them.
        var hint = UIFactory.Label(card.transform, "Pick a piece from the strip below to lay it after the station.", UIStyle.FontSize - 2, TextAnchor.MiddleCenter, UIStyle.TextDim);
        hint.rectTransform.Stretch(28);
        hint.name = "PieceHint";
        ui.pieceHint = hint.gameObject;
        var column = UILayout.Column(card.transform, 8, new RectOffset(18, 18, 14, 16), name: "Details");
        ui.pieceDetails = column.gameObject;
        UILayout.Label(column, "PIECE", Small, UIStyle.TextDim);
        ui.instanceTitle = UILayout.Label(column, "", UIStyle.TitleSize - 6);
        ui.instanceTitle.name = "instanceTitle";
        ui.instancePrice = UILayout.Label(column, "", UIStyle.FontSize, UIStyle.Warm);
        ui.instancePrice.name = "instancePrice";
        UILayout.Space(column, 6);
        var sliders = new List<UIProperty>();
        for (int i = 0; i < SliderCount; i++)
        {
            // The name sits above its slider, inside the slider's object, so an unbound slider hides both.
            UILayout.Space(column, 18);
            // Created with the neutral range 0 to 1 and value 0.5, and an empty name; they mean
            // nothing until the slider is bound to a property of a piece.
            var slider = UIFactory.Slider(column, "Property" + i, UILayout.TopLeft, Vector2.zero, 260, 0, 1, 0.5f);
            slider.rectTransform.Prefer(height: 28);
            var name = UIFactory.Label(slider.transform, "", Small, TextAnchor.LowerLeft, UIStyle.TextDim);
            // The label is anchored to the slider's top edge with its pivot at its own bottom, so
            // it stands directly on top. Its 22 units fit into the 18 of the spacer plus the 8 of
            // the column's gap.
            name.rectTransform.anchorMin = new Vector2(0, 1);
            name.rectTransform.anchorMax = new Vector2(1, 1);
            name.rectTransform.pivot = new Vector2(0.5f, 0);
            name.rectTransform.sizeDelta = new Vector2(0, 22);
            name.rectTransform.anchoredPosition = new Vector2(0, 0);
            var property = slider.gameObject.AddComponent<UIProperty>();
            property.slider = slider;
            property.propertyName = name;
            property.handle = slider.handleRect!.GetComponent<Image>();
            // The listener is added after the component's fields are set, so the handler never
            // sees a half-filled property. The variable belongs to one turn of the loop, so each
            // slider calls its own property; the new value is not passed along.
            slider.onValueChanged.AddListener(_ => property.OnValueChanged());
            slider.gameObject.SetActive(false);
            sliders.Add(property);
        }
        // The array keeps the creation order, so index i is the object named "Property" + i,
        // counted from the top of the card.
        ui.properties = sliders.ToArray();
    }

    /// <summary>
    /// Two groups down the left edge: a row with the menu button and ride title, and under it the
    /// camera and ride panel. The row ends at 14 + 56 = 70 and the panel begins at 82, which leaves
    /// a gap of 12.
    /// </summary>
    private static void TopControls(RectTransform root, UIBuilderManager ui)
    {
        var top = UILayout.Row(root, 10, name: "TopBar").Place(UILayout.TopLeft, new Vector2(16, -14), new Vector2(720, 56));
        var menu = Button(top, "Menu", "ButtonExit", UIStyle.PanelLight, width: 110, height: 52, onClick: ui.ClickEditMenu);
        Highlight(menu.transform);
        var titleBack = UIFactory.Panel(top, "RideTitle", UILayout.TopLeft, Vector2.zero, Vector2.zero, UIStyle.PanelColor);
        titleBack.rectTransform.Prefer(300, 52);
        var titleColumn = UILayout.Column(titleBack.transform, 0, new RectOffset(14, 14, 4, 4));
        UILayout.Label(titleColumn, "YOUR RIDE", 12, UIStyle.TextDim, height: 16);
        ui.rideTitle = UILayout.Label(titleColumn, "", UIStyle.FontSize, height: 26);
        ui.rideTitle.name = "rideTitle";

        var sideBack = UIFactory.Panel(root, "ViewControls", UILayout.TopLeft, Vector2.zero, Vector2.zero, UIStyle.PanelColor);
        // The content needs 16 + 44 + 4 + 52 + 44 = 160, plus 4 gaps of 8 and 18 of padding, so
        // 210 of the 236 units. One more button of 44 would need a taller panel.
        sideBack.rectTransform.Place(UILayout.TopLeft, new Vector2(16, -82), new Vector2(170, 236));
        var side = UILayout.Column(sideBack.transform, 8, new RectOffset(10, 10, 8, 10));
        UILayout.Label(side, "CAMERA", 12, UIStyle.TextDim, height: 16);
        var cams = UILayout.Row(side, 6, name: "Cameras").Prefer(height: 44);
        CameraButton(cams, "Cart", "ButtonCart", true, ui);
        CameraButton(cams, "Tower", "ButtonDistance", false, ui);
        UILayout.Space(side, 4);
        var ride = Button(side, "Ride it", "ButtonPreviewRide", UIStyle.Warm, height: 52, onClick: ui.ClickPreviewRide);
        ride.GetComponentInChildren<Text>()!.color = UIStyle.Ink;
        Highlight(ride.transform);
        Button(side, "Scenery", "ButtonScenery", UIStyle.Accent, height: 44, onClick: ui.ClickScenery);
    }

    /// <summary>
    /// The cart flag chooses both the click handler and the camera the lamp reports on, so the two
    /// cannot disagree.
    /// </summary>
    private static void CameraButton(RectTransform row, string label, string name, bool cart, UIBuilderManager ui)
    {
        var button = Button(row, label, name, _quiet, height: 44, fontSize: Small, onClick: cart ? ui.ClickCartCam : ui.ClickTowerCam);
        // The lamp under the label lights while its camera is in use.
        var lamp = UIFactory.Panel(button.transform, "Lamp", UILayout.Bottom, new Vector2(0, 5), new Vector2(40, 5), Color.white);
        lamp.sprite = null;
        // The lamp lies on the button, so it must let the pointer through or its strip would not
        // react to a click.
        lamp.raycastTarget = false;
        var toggle = lamp.gameObject.AddComponent<UICamToggle>();
        toggle.isCartCam = cart;
        toggle.context = ui.context;
        Highlight(button.transform);
    }

    /// <summary>
    /// Sits 12 above the bar at the left, level with the piece card at the right, and starts
    /// hidden.
    /// </summary>
    private static void SceneryTip(RectTransform root, UIBuilderManager ui)
    {
        var tip = UILayout.TitledPanel(root, "Dress it up", 10, accent: UIStyle.Warm, name: "rootSceneryTip")
            .Place(UILayout.BottomLeft, new Vector2(16, BarHeight + 12), new Vector2(380, 190));
        UILayout.Label(tip, "Your ride is taking shape. Give it a scenery and props.", Small, UIStyle.TextDim, height: 44)
            .horizontalOverflow = HorizontalWrapMode.Wrap;
        var row = UILayout.Row(tip, 10).Prefer(height: UIStyle.ControlHeight);
        // Dismisses the tip first and then opens the scenery, so taking up the offer counts as
        // answering it just as "Later" does.
        Button(row, "Open scenery", "ButtonTipScenery", UIStyle.Accent, onClick: () =>
        {
            ui.ClickSkipSceneryTip();
            ui.ClickScenery();
        });
        Button(row, "Later", "ButtonTipLater", _quiet, onClick: ui.ClickSkipSceneryTip);
        ui.rootSceneryTip = tip.gameObject;
        tip.gameObject.SetActive(false);
    }

    // ---- Preview and play ----

    private static void PreviewMode(RectTransform canvas, UIBuilderManager ui)
    {
        var root = UIFactory.Stretched("rootPreviewMode", canvas);
        ui.rootPreviewMode = root.gameObject;
        // Wide enough for the 150 button, the 12 gap and the 340 hint, which is 502 of 520.
        var row = UILayout.Row(root, 12, name: "PreviewBar").Place(UILayout.TopLeft, new Vector2(16, -14), new Vector2(520, 52));
        Button(row, "Stop ride", "ButtonStopRide", _danger, width: 150, height: 52, onClick: ui.ClickExitPreviewRide);
        var hint = UIFactory.Panel(row, "PreviewHint", UILayout.TopLeft, Vector2.zero, Vector2.zero, UIStyle.PanelColor);
        hint.rectTransform.Prefer(340, 52);
        var label = UIFactory.Label(hint.transform, "Test ride: the cart runs your track.", Small, TextAnchor.MiddleCenter, UIStyle.TextDim);
        label.rectTransform.Stretch(8);
    }

    /// <summary>
    /// Creates two separate roots: the dialog that asks how to ride, and the overlay for a ride on
    /// the screen. Both leave through ClickExitRide, as does the button in the VR menu.
    /// </summary>
    private static void PlayMode(RectTransform canvas, UIBuilderManager ui)
    {
        var panel = Dialog.Create(canvas, "rootPlayMode", "Take a ride", 12, "PlayChoice", Vector2.zero, new Vector2(420, 330), out var choice);
        ui.rootPlayMode = choice.gameObject;
        Button(panel, "Ride on screen", "ButtonPlayTouch", UIStyle.Accent, onClick: ui.ClickPlayTouch);
        Button(panel, "Ride in VR", "ButtonPlayVR", UIStyle.Accent, onClick: ui.ClickPlayVR);
        // Kept as a GameObject and not as a Button, so that the whole entry can be removed from
        // the dialog where editing is not offered.
        ui.butSwitchToEdit = Button(panel, "Edit this ride", "ButtonSwitchToEdit", _quiet, onClick: ui.ClickEdit).gameObject;
        Button(panel, "Leave", "ButtonExitRide", _danger, onClick: ui.ClickExitRide);

        var riding = UIFactory.Stretched("rootUiPlayNonVR", canvas);
        ui.rootUiPlayNonVR = riding.gameObject;
        Button(riding, "Leave ride", "ButtonLeaveRide", _danger, width: 150, height: 52, onClick: ui.ClickExitRide)
            .rectTransform.Place(UILayout.TopLeft, new Vector2(16, -14), new Vector2(150, 52));
        var hint = UIFactory.Label(riding, "Drag to look around", Small, TextAnchor.MiddleCenter, UIStyle.TextDim);
        hint.rectTransform.Place(UILayout.Bottom, new Vector2(0, 20), new Vector2(400, 30));

        // The wrapper gives the like button a root of its own, so it can be hidden without
        // touching the rest of the ride's overlay.
        var like = UIFactory.Stretched("rootLike", riding);
        ui.rootLike = like.gameObject;
        Button(like, "LIKE", "ButtonLike", _danger, onClick: ui.ClickLike)
            .rectTransform.Place(UILayout.BottomRight, new Vector2(-16, 16), new Vector2(160, 56));

        var follow = UIFactory.Panel(riding, "rootParkFollow", UILayout.TopRight, Vector2.zero, Vector2.zero, UIStyle.PanelColor);
        follow.rectTransform.Place(UILayout.TopRight, new Vector2(-16, -14), new Vector2(380, 64));
        ui.rootParkFollow = follow.gameObject;
        var row = UILayout.Row(follow.transform, 10, new RectOffset(14, 10, 8, 8));
        // No preferred width and a flexible share of 1: the names get what is left beside the
        // follow button, 380 - 24 padding - 10 gap - 140 = 206 units.
        var names = UILayout.Column(row, 0).Prefer(0, flexibleWidth: 1);
        UILayout.Label(names, "PARK", 12, UIStyle.TextDim, height: 16);
        ui.txtParkName = UILayout.Label(names, "", UIStyle.FontSize, height: 26);
        ui.buttonParkFollow = UIFollowButton.Create(row, 140);
        follow.gameObject.SetActive(false);
    }

    // In VR the ride's menu travels in front of the rider; gaze picks its buttons.
    private static void InCartMenu(Transform cart, UIBuilderManager ui)
    {
        var canvas = UIFactory.Canvas("rootInCartVRMenu", RenderMode.WorldSpace);
        var rt = RectTransform.Of(canvas.gameObject);
        // With false the canvas keeps its local values and does not try to hold its place in the
        // world; the position and scale set below are therefore relative to the cart, and the menu
        // moves with it.
        canvas.transform.SetParent(cart, false);
        rt.sizeDelta = new Vector2(520, 150);
        canvas.transform.localPosition = new Vector3(0f, 1.55f, 2.4f);
        // Turns layout units into world units: 520 x 150 becomes 2.08 x 0.6. The layout above can
        // thus use the same kind of sizes as the screen menus.
        canvas.transform.localScale = new Vector3(0.004f, 0.004f, 0.004f);
        ui.rootInCartVRMenu = canvas.gameObject;
        var back = UIFactory.Panel(rt, "Back", UILayout.Centre, Vector2.zero, Vector2.zero, UIStyle.PanelColor);
        back.rectTransform.Stretch();
        var row = UILayout.Row(back.transform, 16, new RectOffset(20, 20, 20, 20));
        GazeFeedback.Add(Button(row, "Leave ride", "ButtonVRExit", _danger, height: 110, onClick: ui.ClickExitRide));
        var like = Button(row, "LIKE", "rootLikeVR", UIStyle.Accent, height: 110, onClick: ui.ClickLike);
        GazeFeedback.Add(like);
        ui.rootLikeVR = like.gameObject;
    }

    // ---- Menus and dialogs ----

    private static void EditMenu(RectTransform canvas, UIBuilderManager ui)
    {
        // Create returns the panel that takes the content and gives the surrounding root as an out
        // value. The root is what gets stored and hidden, so the backdrop and the panel disappear
        // together.
        var panel = Dialog.Create(canvas, "rootEditMenu", "Ride menu", 10, "EditMenuPanel", new Vector2(0, -52), new Vector2(460, 440), out var root);
        ui.rootEditMenu = root.gameObject;
        var complete = UILayout.Label(panel, "Circuit closed! Your ride is complete: publish it to your park.", Small, _good, height: 44);
        complete.horizontalOverflow = HorizontalWrapMode.Wrap;
        complete.name = "rootEditMenuTextComplete";
        ui.rootEditMenuTextComplete = complete.gameObject;
        var buttons = new List<Selectable>();
        var publish = Button(panel, "Publish ride", "SaveView", _good, onClick: ui.ClickBuildAndPayRide);
        Highlight(publish.transform);
        var rename = Button(panel, "Rename", "ButtonRename", UIStyle.Accent, onClick: ui.ClickRenameRide);
        Highlight(rename.transform);
        var resume = Button(panel, "Back to building", "ButtonResume", _quiet, onClick: ui.ClickResumeEdit);
        Highlight(resume.transform);
        buttons.AddRange([publish, rename, resume]);

        // Room for two buttons and the gap of 10 between them. This group and rootExitNoChanges
        // are alternatives, for a ride with unsaved changes and for one without.
        var dirty = UILayout.Column(panel, 10, name: "rootExitDirty").Prefer(height: UIStyle.ControlHeight * 2 + 10);
        ui.rootExitDirty = dirty.gameObject;
        var saveLeave = Button(dirty, "Save draft and leave", "ButtonExitSave", _quiet);
        // Button gets no onClick here, because ClickExit needs an argument: the call is bound by
        // name with a fixed bool, true for saving the draft and false for the two ways of leaving
        // without it.
        saveLeave.onClick.AddPersistentCall(ui, nameof(UIBuilderManager.ClickExit), true);
        var leave = Button(dirty, "Leave without saving", "ButtonExitNoSave", _danger);
        leave.onClick.AddPersistentCall(ui, nameof(UIBuilderManager.ClickExit), false);
        var clean = UILayout.Column(panel, 10, name: "rootExitNoChanges").Prefer(height: UIStyle.ControlHeight);
        ui.rootExitNoChanges = clean.gameObject;
        var leaveClean = Button(clean, "Leave the builder", "ButtonExitClean", _danger);
        leaveClean.onClick.AddPersistentCall(ui, nameof(UIBuilderManager.ClickExit), false);
        // The list holds the buttons of both leave groups, whichever is showing, so code that goes
        // through editMenuButtons may meet ones that are currently hidden.
        buttons.AddRange([saveLeave, leave, leaveClean]);
        ui.editMenuButtons = buttons.ToArray();
        root.gameObject.SetActive(false);
    }

    private static void Rename(RectTransform canvas, UIBuilderManager ui)
    {
        var panel = Dialog.Create(canvas, "rootRename", "Name your ride", 12, "RenamePanel", Vector2.zero, new Vector2(460, 250), out var root);
        ui.rootRename = root.gameObject;
        var field = UIFactory.InputField(panel, "Ride name", UILayout.TopLeft, Vector2.zero, new Vector2(0, 48));
        field.name = "inputName";
        field.characterLimit = 32;
        field.rectTransform.Prefer(height: 48);
        // Pressing Enter in the field takes the same path as the OK button, so any check in
        // ClickConfirmName applies to both.
        field.onSubmit.AddListener(_ => ui.ClickConfirmName());
        ui.inputName = field;
        var row = UILayout.Row(panel, 10).Prefer(height: UIStyle.ControlHeight);
        Button(row, "Cancel", "ButtonCancelName", _quiet, onClick: ui.ClickCancelName);
        Button(row, "OK", "ButtonConfirmName", _good, onClick: ui.ClickConfirmName);
        // The content is built first and the root switched off at the end; the other dialogs here
        // do the same, and stay closed until the manager shows them.
        root.gameObject.SetActive(false);
    }

    /// <summary>
    /// A question before the tutorial is dropped. The button to go on carries the good colour and
    /// the skip button the quiet one, so staying is the more prominent choice.
    /// </summary>
    private static void ExitTutor(RectTransform canvas, UIBuilderManager ui)
    {
        var panel = Dialog.Create(canvas, "rootExitTutor", "Leave the tutorial?", 12, "ExitTutorPanel", Vector2.zero, new Vector2(460, 230), out var root);
        ui.rootExitTutor = root.gameObject;
        UILayout.Label(panel, "You can build freely, and the tutorial will not come back.", Small, UIStyle.TextDim, height: 44)
            .horizontalOverflow = HorizontalWrapMode.Wrap;
        var row = UILayout.Row(panel, 10).Prefer(height: UIStyle.ControlHeight);
        Button(row, "Keep learning", "ButtonResumeTutor", _good, onClick: ui.ClickResumeTutor);
        Button(row, "Skip tutorial", "ButtonSkipTutor", _quiet, onClick: ui.ClickSkipTutor);
        root.gameObject.SetActive(false);
    }

    /// <summary>
    /// Has no button, so the player cannot close it: the code that shows rootSaving must also hide
    /// it, including when a save fails.
    /// </summary>
    private static void Saving(RectTransform canvas, UIBuilderManager ui)
    {
        var root = UIFactory.Stretched("rootSaving", canvas);
        ui.rootSaving = root.gameObject;
        Backdrop.Shade(root, Backdrop.Dim);
        var card = UIFactory.Panel(root, "SavingCard", UILayout.Centre, Vector2.zero, new Vector2(300, 90));
        UIFactory.Label(card.transform, "Saving your ride...", UIStyle.FontSize, TextAnchor.MiddleCenter);
        root.gameObject.SetActive(false);
    }

    // ---- Guides ----

    private static void TutorialOverlay(RectTransform canvas, TutorialManager tutorial)
    {
        var root = UIFactory.Stretched("rootTutorial", canvas);
        tutorial.rootTutorial = root.gameObject;
        var info = UIFactory.Element("panelInfo", root, UILayout.Top, new Vector2(0, -82), new Vector2(620, 96));
        tutorial.panelInfo = info.gameObject;
        var box = UIFactory.Panel(info, "TextBox", UILayout.Centre, Vector2.zero, Vector2.zero, new Color(0.98f, 0.97f, 0.92f, 0.97f));
        box.rectTransform.Stretch();
        // The text box lies over the editing screen, so it must not catch the pointer; together
        // with blocksRaycasts = false below, clicks go through to the controls under it.
        box.raycastTarget = false;
        var accent = UIFactory.Panel(box.transform, "Accent", UILayout.Left, new Vector2(0, 0), new Vector2(8, 0), UIStyle.Warm);
        // Anchored to the full height of the left edge, so the 0 in its size means no extra height
        // and the stripe runs from top to bottom, 8 wide.
        accent.rectTransform.anchorMin = Vector2.zero;
        accent.rectTransform.anchorMax = new Vector2(0, 1);
        accent.sprite = null;
        accent.raycastTarget = false;
        var text = UIFactory.Label(box.transform, "", UIStyle.FontSize, TextAnchor.MiddleLeft, new Color(0.12f, 0.13f, 0.16f, 1f));
        text.rectTransform.Stretch(14);
        // Must follow Stretch, which sets all four insets to 14. This replaces the left one with
        // 26, clear of the 8 wide stripe, and the bottom one with 10.
        text.rectTransform.offsetMin = new Vector2(26, 10);
        tutorial.txtTutorial = text;
        var appear = box.gameObject.AddComponent<TutorialTextAppear>();
        appear.group = box.gameObject.AddComponent<CanvasGroup>();
        appear.group.blocksRaycasts = false;
        // Left disabled so that it does not run while the overlay is being built; the tutorial
        // holds it in txtAnim to start it when a text is to appear.
        appear.enabled = false;
        tutorial.txtAnim = appear;
        info.gameObject.SetActive(false);
        root.gameObject.SetActive(false);
    }

    /// <summary>
    /// Creates its own UIWUXIntro object and stores the root there; neither the manager nor the
    /// context gets a reference. It starts hidden like the dialogs.
    /// </summary>
    private static void Intro(RectTransform canvas)
    {
        var intro = new GameObject("UIWUXIntro").AddComponent<UIWUXIntro>();
        var root = UIFactory.Stretched("rootIntro", canvas);
        intro.rootIntro = root.gameObject;
        var shade = root.gameObject.AddComponent<Image>();
        shade.color = new Color(0.03f, 0.05f, 0.09f, 0.78f);
        var card = UIFactory.Panel(root, "IntroCard", UILayout.Centre, Vector2.zero, new Vector2(640, 300), UIStyle.PanelColor);
        // The content adds up to 20 + 52 + 60 + 64, plus 3 gaps of 12 and 60 of padding: 292 of
        // the card's 300. A longer text or another row needs a taller card.
        var column = UILayout.Column(card.transform, 12, new RectOffset(36, 36, 30, 30), TextAnchor.UpperCenter);
        UILayout.Label(column, "COASTER BUILDER", 14, UIStyle.Warm, TextAnchor.MiddleCenter, 20);
        UILayout.Label(column, "Build your own roller coaster", UIStyle.TitleSize + 4, null, TextAnchor.MiddleCenter, 52);
        var text = UILayout.Label(column, "Lay track piece by piece from the station, shape each piece with its sliders, close the circuit and take it for a ride.",
            UIStyle.FontSize - 2, UIStyle.TextDim, TextAnchor.UpperCenter, 60);
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        var tiles = UILayout.Row(column, 18, align: TextAnchor.MiddleCenter).Prefer(height: 64);
        // The ids are also the icons' file names. Five tiles of 64 with 4 gaps of 18 take 392 of
        // the 568 units inside the card's padding.
        foreach (var id in new[] { "straight", "curve_right", "loop", "lift", "custom" })
        {
            var back = UIFactory.Panel(tiles, "Intro_" + id, UILayout.TopLeft, Vector2.zero, Vector2.zero, new Color(0.93f, 0.95f, 0.98f, 1f));
            back.sprite = UIStyle.panelSmall;
            back.rectTransform.Prefer(64, 64);
            var icon = UIFactory.Element("Icon", back.transform, UILayout.Centre, Vector2.zero, new Vector2(58, 58)).gameObject.AddComponent<Image>();
            // The folder and the id are joined as they are, with nothing put between them, so
            // IconFolder has to bring its own separator.
            icon.sprite = Resources.Load<Sprite>(UITrackTemplate.IconFolder + id);
            icon.preserveAspect = true;
        }
        root.gameObject.SetActive(false);
    }

    // ---- Parts ----

    private static Button Button(Transform parent, string label, string name, Color color, float width = -1, float height = UIStyle.ControlHeight,
        int fontSize = UIStyle.FontSize, Action? onClick = null)
    {
        var button = UILayout.Button(parent, label, onClick, color, width, height);
        // Set before the button is returned, because Highlight builds the frame's name from it.
        button.name = name;
        if (fontSize != UIStyle.FontSize) button.GetComponentInChildren<Text>()!.fontSize = fontSize;
        return button;
    }

    /// <summary>A warm frame round a button that the tutorial lights when its step comes.</summary>
    private static void Highlight(Transform target)
    {
        // The name ties a frame to its button, for example "Highlight_ButtonBuild". Rename the
        // button before this call, not after, or the two names drift apart.
        var frame = UIFactory.Panel(target, "Highlight_" + target.name, UILayout.Centre, Vector2.zero, Vector2.zero, UIStyle.Warm);
        // A negative inset makes the frame larger than its target by 5 on each side: a 150 x 50
        // button gets a 160 x 60 frame.
        frame.rectTransform.Stretch(-5);
        frame.sprite = UIStyle.panelSmall;
        // Draws only the border of the sprite, so the button's face and label stay visible inside
        // the frame. This depends on the sprite set above, since a plain image has no border to
        // draw.
        frame.fillCenter = false;
        // The frame covers the whole button, so without this it would take the clicks meant for
        // it.
        frame.raycastTarget = false;
        frame.gameObject.AddComponent<UITutorialArrow>();
        frame.gameObject.AddComponent<TutorialPulse>();
    }
}
