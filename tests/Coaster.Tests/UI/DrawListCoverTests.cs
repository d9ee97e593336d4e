/*
 * Sets up small UI scenes, steps the host, then asks UISystem for its draw lists and checks which
 * canvases and items remain and whether HidesScene is set. Make builds the two-canvas scene for
 * the theory, with one variant of the cover per case; the other two tests lay out their own, for
 * items sharing the cover's canvas and for a world-space canvas.
 */
using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Tests.UI;

/// <summary>
/// A canvas painting the whole window opaque hides what lies beneath; the draw lists leave it out,
/// so a software rasteriser does not fill those pixels again under a full-screen ad.
/// </summary>
public class DrawListCoverTests
{
    /// <summary>
    /// FlatOpaque is the one case that hides what is beneath; each other value spoils it in one
    /// way: colour alpha, sliced image, size, group alpha or a mask.
    /// </summary>
    public enum Cover { FlatOpaque, FlatTranslucent, SlicedOpaque, FlatOpaqueHalf, FlatOpaqueFaded, FlatOpaqueMasked }

    /// <summary>The menu canvas (a panel and a label) with a higher canvas over it holding a cover and a label on top.</summary>
    private static (UiScene ui, Canvas top) Make(Cover cover)
    {
        // The scene is handed to the caller, who has to dispose it.
        var ui = new UiScene();
        UIFactory.Panel(ui.Canvas.transform, "Menu", UILayout.Centre, Vector2.zero, new Vector2(400, 300));
        UIFactory.Label(ui.Canvas.transform, "Play");
        var top = UIFactory.Canvas("Ad Canvas", RenderMode.ScreenSpaceOverlay, 1000);
        Transform parent = top.transform;
        if (cover == Cover.FlatOpaqueMasked)
        {
            var mask = UIFactory.Element("Mask", top.transform, UILayout.Centre, Vector2.zero, new Vector2(600, 400));
            mask.gameObject.AddComponent<RectMask2D>();
            // The cover stretches to its parent, so under the mask it fills 600 by 400 and not the
            // whole canvas.
            parent = mask;
        }
        var rt = UIFactory.Element("Cover", parent, UILayout.Centre, Vector2.zero, Vector2.zero);
        if (cover == Cover.FlatOpaqueHalf) rt.sizeDelta = new Vector2(640, 720);
        else rt.Stretch();
        var image = rt.gameObject.AddComponent<Image>();
        // An alpha of 0.96 looks almost solid, yet must still count as see-through.
        image.color = cover == Cover.FlatTranslucent ? new Color(0, 0, 0, 0.96f) : Color.black;
        if (cover == Cover.SlicedOpaque)
        {
            // The colour stays opaque black here, so the case shows that colour and size alone do
            // not make a cover.
            image.sprite = UIStyle.panel;
            image.type = Image.Type.Sliced;
        }
        // The image's own colour remains opaque; only the group's alpha makes the result
        // translucent, so that has to be taken into account too.
        if (cover == Cover.FlatOpaqueFaded) top.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        UIFactory.Label(top.transform, "Test ad");
        ui.Host.Step();
        return (ui, top);
    }

    [Theory]
    [InlineData(Cover.FlatOpaque, true)]
    [InlineData(Cover.FlatTranslucent, false)]
    [InlineData(Cover.SlicedOpaque, false)]
    [InlineData(Cover.FlatOpaqueHalf, false)]
    [InlineData(Cover.FlatOpaqueFaded, false)]
    [InlineData(Cover.FlatOpaqueMasked, false)]
    public void OnlyAnOpaqueFlatFullScreenQuadHidesTheCanvasesBeneath(Cover cover, bool hides)
    {
        var (ui, top) = Make(cover);
        using var _ = ui;
        var lists = UISystem.Current.BuildDrawLists();
        Assert.Equal(hides, UISystem.Current.HidesScene);
        // The menu canvas loses its whole list when hidden, while the ad's canvas keeps its list
        // and label in every case.
        Assert.Equal(!hides, lists.Any(l => l.canvas == ui.Canvas));
        var ad = lists.Single(l => l.canvas == top);
        Assert.Contains(ad.Items, i => i.IsText && i.Text == "Test ad");
        // A hiding cover is the first item of its canvas's list, index 0, with the label after it;
        // in the other cases the index must be something else.
        Assert.Equal(hides, ad.CoverIndex == 0);
    }

    [Fact]
    public void ItemsUnderTheCoverInItsOwnCanvasAreDroppedAndItemsAboveItKept()
    {
        using var ui = new UiScene();
        // Creation order is drawing order here: Behind, then the cover, then Above.
        UIFactory.Label(ui.Canvas.transform, "Behind");
        var cover = UIFactory.Element("Cover", ui.Canvas.transform, UILayout.Centre, Vector2.zero, Vector2.zero);
        cover.Stretch();
        cover.gameObject.AddComponent<Image>().color = Color.black;
        UIFactory.Label(ui.Canvas.transform, "Above");
        ui.Host.Step();

        var list = UISystem.Current.BuildDrawLists().Single();
        Assert.Equal(new[] { "Above" }, list.Items.Where(i => i.IsText).Select(i => i.Text));
        // The cover itself stays as the first item, which gives the one quad counted below beside
        // the one text.
        Assert.Equal(Color.black, list.Items[0].Color);
        Assert.Equal((1, 1), (list.QuadCount, list.TextCount));

        // Gone again once the cover is: the next build draws everything.
        cover.gameObject.SetActive(false);
        // No host step is needed in between: building the lists again already takes the
        // deactivated cover into account.
        list = UISystem.Current.BuildDrawLists().Single();
        Assert.False(UISystem.Current.HidesScene);
        Assert.Equal(new[] { "Behind", "Above" }, list.Items.Where(i => i.IsText).Select(i => i.Text));
    }

    [Fact]
    public void AWorldSpaceCanvasIsHiddenByAScreenCoverButNeverHidesTheScreen()
    {
        using var ui = new UiScene();
        var world = UIFactory.Canvas("Billboard", RenderMode.WorldSpace);
        RectTransform.Of(world.gameObject).sizeDelta = new Vector2(100, 100);
        var sign = UIFactory.Element("Sign", world.transform, UILayout.Centre, Vector2.zero, Vector2.zero);
        sign.Stretch();
        // Opaque, flat and filling its own canvas, the sign differs from a real cover in being in
        // world space.
        sign.gameObject.AddComponent<Image>().color = Color.black;
        UIFactory.Label(ui.Canvas.transform, "Menu");
        ui.Host.Step();
        Assert.Equal(2, UISystem.Current.BuildDrawLists().Count);
        Assert.False(UISystem.Current.HidesScene);

        var cover = UIFactory.Element("Cover", ui.Canvas.transform, UILayout.Centre, Vector2.zero, Vector2.zero);
        cover.Stretch();
        cover.gameObject.AddComponent<Image>().color = Color.black;
        ui.Host.Step();
        // The billboard's list is gone and the screen canvas, which holds the cover, is the only
        // one left.
        Assert.Equal(new[] { ui.Canvas }, UISystem.Current.BuildDrawLists().Select(l => l.canvas));
        Assert.True(UISystem.Current.HidesScene);
    }
}
