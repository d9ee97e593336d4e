/*
 * Builds the cross-promotion demo scene in code. Build sets up the stage and one PromoDemo
 * component, lays out the interface and the world objects, and hands that component what it must
 * reach later: tiles, service, panel, log label and placements. The ad-bearing objects are
 * switched off before their ad components are added and stay off here, so nothing wakes before its
 * fields and listeners are in place. Outcomes come back through events, whose listeners write to
 * demo.Log and reveal the fallback texts. The private helpers each build one piece and return it
 * wired or attach it to the scene.
 */
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Framework;

namespace Coaster.Game.Ads;

/// <summary>Three cross-promotion tiles, the service's rotating panel, a billboard with the partner providers and an ad cube.</summary>
[ExtraScene]
public sealed class PromoDemoScene : SceneBuilder
{
    public const string SceneName = SceneNames.PromoDemo;
    /// <summary>
    /// Shared by the title strip, where the 0.82 alpha lets the picture show through, and by the
    /// "AD" text on its warm label.
    /// </summary>
    private static readonly Color _ink = new(0.05f, 0.06f, 0.09f, 0.82f);

    public override string Name => SceneName;

    public override void Build()
    {
        var stage = SceneStage.Create(new Color(0.09f, 0.11f, 0.17f)).Sun().Ui().LookFrom(new Vector3(0, 1.6f, -7f), new Vector3(6f, 0, 0));
        new GameObject("[quorvex]").AddComponent<QvApi>().actionReady = ActionReady.Nothing;
        var demo = new GameObject("Promo Demo").AddComponent<PromoDemo>();
        // The null-forgiving mark relies on Ui() having been called in the stage chain above.
        var ui = stage.ui!;

        var header = UIFactory.Element("Header", ui, UILayout.TopLeft, new Vector2(32, -20), new Vector2(900, 48));
        UIFactory.Label(header, "More rides from our studio", UIStyle.TitleSize, TextAnchor.MiddleLeft);

        var tilesPanel = UIFactory.Panel(ui, "Tiles", UILayout.TopLeft, new Vector2(32, -84), new Vector2(820, 290));
        var caption = UIFactory.Element("Caption", tilesPanel.rectTransform, UILayout.TopLeft, new Vector2(20, -14), new Vector2(600, 32));
        UIFactory.Label(caption, "Cross-promotion tiles", UIStyle.FontSize, TextAnchor.MiddleLeft, UIStyle.TextDim);
        var stock = StockPicture();
        // Stays hidden until all three tiles have reported failure.
        var empty = UIFactory.Stretched("Empty", tilesPanel.rectTransform);
        UIFactory.Label(empty, "No rides to promote right now", UIStyle.FontSize, TextAnchor.MiddleCenter, UIStyle.TextDim);
        empty.gameObject.SetActive(false);
        // One counter captured by all three failure listeners: after two failures the message is
        // still hidden, the third makes it 3 and shows it.
        int failedTiles = 0;
        var tiles = new List<UITileAd>();
        for (int i = 0; i < 3; i++)
        {
            // The step of 264 is the tile width of 252 plus a gap of 12, so the tiles start at x =
            // 20, 284 and 548. The last one ends at 800, which leaves the same 20 margin inside
            // the 820 wide panel.
            var tile = Tile(tilesPanel.rectTransform, i, new Vector2(20 + i * 264, -58), stock);
            // A copy per pass, because the listeners run after the loop: they would all share i
            // and read its final value 3, whereas n stays 1, 2 or 3.
            int n = i + 1;
            // The title is read when the event fires, not when the listener is added, as the label
            // is still empty at this point.
            tile.OnLoaded.AddListener(() => demo.Log($"tile {n}: {tile.txtTitle!.text}"));
            tile.OnFailed.AddListener(() =>
            {
                demo.Log($"tile {n}: nothing to show");
                if (++failedTiles == 3) empty.gameObject.SetActive(true);
            });
            tiles.Add(tile);
        }
        demo.tiles = tiles.ToArray();

        var service = new GameObject("[brindlecast]");
        // Switched off before the components are added, so neither wakes here; the object goes to
        // PromoDemo still inactive.
        service.SetActive(false);
        service.AddComponent<Brindlecast>();
        service.AddComponent<CrossPromoService>();
        demo.service = service;

        var side = UIFactory.Panel(ui, "Studio", UILayout.TopRight, new Vector2(-32, -84), new Vector2(392, 290));
        var sideCaption = UIFactory.Element("Caption", side.rectTransform, UILayout.TopLeft, new Vector2(16, -14), new Vector2(360, 32));
        UIFactory.Label(sideCaption, "From the studio", UIStyle.FontSize, TextAnchor.MiddleLeft, UIStyle.TextDim);
        var panel = Panel(side.rectTransform, demo);
        demo.panel = panel.gameObject;
        // The promo panel starts at -58 and is 180 high, so it ends at -238; the note follows 8
        // units lower and ends at -274, inside the 290 high frame.
        var note = UIFactory.Element("Note", side.rectTransform, UILayout.TopLeft, new Vector2(16, -246), new Vector2(360, 28));
        UIFactory.Label(note, "A new ride every few seconds; tap to open", UIStyle.FontSize - 4, TextAnchor.MiddleCenter, UIStyle.TextDim);

        var world = UIFactory.Element("World Caption", ui, UILayout.BottomRight, new Vector2(-32, 236), new Vector2(392, 56));
        UIFactory.Label(world, "Billboard and ad cube: no partner network serves the desktop", UIStyle.FontSize - 4, TextAnchor.UpperCenter, UIStyle.TextDim);

        var logPanel = UIFactory.Panel(ui, "Log", UILayout.BottomLeft, new Vector2(32, 24), new Vector2(820, 280));
        var logArea = UIFactory.Stretched("Lines", logPanel.rectTransform, 18);
        // The listeners above already refer to demo.Log, but their sources are inactive, so the
        // label is in place before any of them can report.
        demo.log = UIFactory.Label(logArea, "", UIStyle.FontSize - 2, TextAnchor.UpperLeft, UIStyle.TextDim);

        World(demo);
    }

    private static Sprite StockPicture()
    {
        var texture = new Texture2D(3, 2) { name = "tile-stock" };
        texture.Fill(new Color(0.17f, 0.2f, 0.27f));
        return Sprite.Create(texture, new Rect(0, 0, 3, 2), new Vector2(0.5f, 0.5f));
    }

    // A tile: the picture is the tile's own image; its first child is the title strip, its second the hint.
    private static UITileAd Tile(RectTransform parent, int index, Vector2 at, Sprite stock)
    {
        var rt = UIFactory.Element("Tile " + (index + 1), parent, UILayout.TopLeft, at, new Vector2(252, 168));
        // Off before any component is added: the tile component must not wake until its image,
        // title and hint are assigned.
        rt.gameObject.SetActive(false);
        var picture = rt.gameObject.AddComponent<Image>();
        picture.sprite = stock;
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = picture;
        // Sits on the same object as the tile component because HintOf looks it up there with
        // GetComponent.
        rt.gameObject.AddComponent<CrossPromoTile>();
        var tile = rt.gameObject.AddComponent<UITileAd>();
        tile.imgTile = picture;
        button.onClick.AddListener(tile.OnClick);

        var strip = UIFactory.Element("Title", rt, UILayout.BottomLeft, Vector2.zero, new Vector2(252, 38));
        var stripBack = strip.gameObject.AddComponent<Image>();
        stripBack.color = _ink;
        // Lets the pointer through to the picture, which is the button's target graphic.
        stripBack.raycastTarget = false;
        tile.txtTitle = UIFactory.Label(strip, "", UIStyle.FontSize - 2, TextAnchor.MiddleCenter);
        tile.txtTitle.rectTransform.Stretch(6);

        // The negative y places the hint below the tile's bottom edge, so it does not cover the
        // title strip.
        var hint = UIFactory.Element("Hint", rt, UILayout.BottomLeft, new Vector2(0, -34), new Vector2(252, 28));
        tile.txtHint = UIFactory.Label(hint, "", UIStyle.FontSize - 4, TextAnchor.MiddleCenter, UIStyle.TextDim);
        // Added before Build adds its logging listener. The hint can only be looked up once the
        // tile has loaded its entry, hence the event.
        tile.OnLoaded.AddListener(() => tile.txtHint!.text = HintOf(tile));
        return tile;
    }

    /// <summary>
    /// Falls back to an empty text when the component, its entry or the entry's hint is null, so
    /// the label never receives null.
    /// </summary>
    private static string HintOf(UITileAd tile) =>
        tile.GetComponent<CrossPromoTile>()?.cpEntry?.hint ?? "";

    /// <summary>
    /// Builds the rotating panel in drawing order, since later siblings cover earlier ones: back,
    /// effect, overlay and ad label inside the unit, then loading, fade and failure text over the
    /// whole unit. The root is inactive from the start, so the component wakes only with all its
    /// parts assigned.
    /// </summary>
    private static CrossPromoUi Panel(RectTransform parent, PromoDemo demo)
    {
        var rt = UIFactory.Element("Promo Panel", parent, UILayout.TopLeft, new Vector2(16, -58), new Vector2(360, 180));
        rt.gameObject.SetActive(false);
        // Dark backing and tap area in one: the pictures and the fade above it ignore the pointer,
        // so a tap reaches this image and its button.
        var hit = rt.gameObject.AddComponent<Image>();
        hit.color = new Color(0.04f, 0.05f, 0.08f, 1f);
        var ui = rt.gameObject.AddComponent<CrossPromoUi>();
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = hit;
        button.onClick.AddListener(ui.OnClick);

        var unit = UIFactory.Stretched("Unit", rt);
        // Clips the pictures to the unit's rectangle, so one that is moved or enlarged does not
        // spill over the frame.
        unit.gameObject.AddComponent<RectMask2D>();
        ui.rootUnit = unit;
        ui.imgBack = Picture(UIFactory.Stretched("Back", unit));
        // About 83.3 by 150 units, which is 30 less than the panel's height of 180.
        var front = UIFactory.Element("Effect", unit, UILayout.Left, Vector2.zero, new Vector2(100f / 1.2f, 150f));
        ui.imgFront = Picture(front);
        ui.imgOverlay = Picture(UIFactory.Stretched("Overlay", unit));
        var label = UIFactory.Panel(unit, "Ad Label", UILayout.TopRight, new Vector2(-10, -10), new Vector2(44, 26), UIStyle.Warm);
        label.raycastTarget = false;
        UIFactory.Label(label.rectTransform, "AD", UIStyle.FontSize - 6, TextAnchor.MiddleCenter, _ink);
        ui.rootAdLabel = label.rectTransform;
        label.gameObject.SetActive(false);

        var loading = UIFactory.Stretched("Loading", rt);
        UIFactory.Label(loading, "Loading…", UIStyle.FontSize, TextAnchor.MiddleCenter, UIStyle.TextDim);
        loading.gameObject.SetActive(false);
        ui.rootLoading = loading;

        var fade = UIFactory.Stretched("Fade", rt).gameObject.AddComponent<Image>();
        fade.raycastTarget = false;
        fade.gameObject.SetActive(false);
        ui.imgFadeTransition = fade;

        // Not handed to the panel component, unlike the loading root and the fade; the listener
        // below is what reveals it.
        var failed = UIFactory.Stretched("Failed", rt);
        UIFactory.Label(failed, "Nothing from the studio right now", UIStyle.FontSize - 2, TextAnchor.MiddleCenter, UIStyle.TextDim);
        failed.gameObject.SetActive(false);
        ui.onLoadingFailed.AddListener(() =>
        {
            failed.gameObject.SetActive(true);
            demo.Log("panel: loading failed");
        });
        // Item may be null, in which case the line ends after the prefix.
        ui.onDisplayAd.AddListener(() => demo.Log("panel: " + (ui.Item?.bcAppid ?? "")));
        return ui;
    }

    /// <summary>
    /// Adds an image that ignores the pointer and starts hidden, so no blank white rectangle shows
    /// before there is a picture to display.
    /// </summary>
    private static Image Picture(RectTransform rt)
    {
        var img = rt.gameObject.AddComponent<Image>();
        img.raycastTarget = false;
        rt.gameObject.SetActive(false);
        return img;
    }

    private static void World(PromoDemo demo)
    {
        var board = Primitives.Create(PrimitiveType.Cube, "Billboard");
        board.transform.position = new Vector3(7.2f, -3.4f, 4f);
        board.transform.localScale = new Vector3(3.2f, 1.8f, 0.1f);
        // Off before BillboardAd and its providers are added; the providers hang below the board
        // and stay asleep with it.
        board.SetActive(false);
        var billboard = board.AddComponent<BillboardAd>();
        var providers = new GameObject("Providers");
        providers.transform.SetParent(board.transform, false);
        Provider<AnzuBillboard>(providers, "anzu");
        Provider<AdvertyBillboard>(providers, "adverty");
        Provider<OmniVirtBillboard>(providers, "omnivirt");
        Provider<AdMixBillboard>(providers, "admix");
        billboard.OnAdFailed.AddListener(() => demo.Log("billboard: no partner had an ad"));

        var spot = new GameObject("Ad Cube");
        spot.transform.position = new Vector3(10f, -4f, 4f);
        spot.SetActive(false);
        // InSceneAdCube removes its spot's first child on waking if the name is exactly "dummy".
        // The cube must therefore keep this name and be parented before the stand.
        var dummy = Primitives.Create(PrimitiveType.Cube, "dummy");
        dummy.transform.SetParent(spot.transform, false);
        var stand = Primitives.Create(PrimitiveType.Cylinder, "Stand");
        stand.transform.SetParent(spot.transform, false);
        stand.transform.localScale = new Vector3(0.6f, 0.3f, 0.6f);
        var cube = spot.AddComponent<InSceneAdCube>();
        // With no provider registered the cube fails as soon as it is enabled, so the listener has
        // to be attached while the spot is still off.
        cube.OnFailed.AddListener(() => demo.Log("ad cube: no provider serves"));
        // Both ask the framework when they wake: they wait until it has started on the online settings.
        demo.placements = [board, spot];
    }

    /// <summary>
    /// Parents the child before adding the component: a new object starts active, and only below
    /// the inactive board does the provider stay asleep.
    /// </summary>
    private static void Provider<T>(GameObject root, string name) where T : BillboardAdProvider, new()
    {
        var child = new GameObject(name);
        child.transform.SetParent(root.transform, false);
        child.AddComponent<T>();
    }
}
