/*
 * Checks the builder's side panel: title, price, button states, the reason a piece cannot be
 * built, and the property sliders. Each test signs in to a fresh builder, lays a piece as a
 * preview, and may build it, delete it or move a slider before reading the panel. A nested
 * template with more properties than sliders covers the overflow case, and the last test measures
 * the layout for every template at two screen sizes.
 */
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Builder;
using static Coaster.Tests.Builder.Screens.ScreenWorld;

namespace Coaster.Tests.Builder.Screens;

public class PiecePanelTests
{
    [Fact]
    public async Task ThePanelFollowsTheSelectionItsFlagsAndThePreviewPrice()
    {
        await using var w = await SignedIn();
        var ui = w.Ui;
        Assert.Equal("", ui.instanceTitle!.text);
        Assert.False(Shown(ui.rootUIPreview) || Shown(ui.rootUIBuild));

        w.Lay("custom");
        Assert.Equal("Custom", ui.instanceTitle.text);
        // The length slider's middle gives 25 m: 25 whole metres at 50 each.
        Assert.Equal("$ 1,250", ui.instancePrice!.text);
        Assert.True(Shown(ui.rootUIPreview));
        Assert.False(Shown(ui.rootUIBuild));
        Assert.True(ui.butBuild!.interactable);
        Assert.False(Shown(ui.cantBuildReason!.gameObject));
        Assert.Equal("", ui.cantBuildReason.text);

        w.Click("ButtonBuild");
        Assert.True(Shown(ui.rootUIBuild));
        Assert.False(ui.butBuild.interactable);
        // Once the preview has become a built piece there is nothing left to build, so the button
        // is disabled and the reason says so.
        Assert.Equal(BuilderManager.NoTemplateCreated, ui.cantBuildReason.text);
        Assert.True(ui.cantBuildReason.gameObject.activeSelf);

        // A preview's price shows; going back to the built piece leaves the text as it was.
        w.Lay("straight");
        Assert.Equal("$ 500", ui.instancePrice.text);
        w.Click("ButtonDelete");
        Assert.Equal("Custom", ui.instanceTitle.text);
        Assert.Equal("$ 500", ui.instancePrice.text);

        w.LayAndBuild("straight");
        // Reads the buttons anew at each call, in the order first, previous, next, last, delete.
        var flags = () => (ui.butFirst!.interactable, ui.butPrev!.interactable, ui.butNext!.interactable, ui.butLast!.interactable, ui.butDestroy!.interactable);
        // Two pieces now stand, custom then straight, with the last one selected. Going to the
        // first flips all five flags, since delete is not offered there while a piece follows; one
        // step forward brings them back.
        Assert.Equal((true, true, false, false, true), flags());
        w.Click("ButtonFirst");
        Assert.Equal((false, false, true, true, false), flags());
        w.Click("ButtonNext");
        Assert.Equal((true, true, false, false, true), flags());
        Assert.Empty(w.Host.Errors);
    }

    [Fact]
    public async Task APieceOutsideTheAreaShowsWhyItCannotBeBuilt()
    {
        await using var w = await SignedIn();
        w.Lay("custom");
        // Single also checks the binding: it throws if no slider, or more than one, carries this
        // property.
        var length = w.Ui.properties.Single(p => p.GetProperty()?.id == TrackTemplateCustom.STANDARD_PROP_LENGTH);
        var updown = w.Ui.properties.Single(p => p.GetProperty()?.id == TrackTemplateCustom.STANDARD_PROP_UPDOWN);
        // Straight down, 45 m: below the building area.
        updown.slider!.value = 0f;
        length.slider!.value = 1f;
        w.Host.Step();
        Assert.Equal(BuilderManager.TrackOutOfArea, w.Ui.cantBuildReason!.text);
        Assert.True(w.Ui.cantBuildReason.gameObject.activeSelf);
        Assert.False(w.Ui.butBuild!.interactable);
        // Clicking the disabled button must change nothing, so the piece has to remain a preview.
        w.Click("ButtonBuild");
        Assert.True(w.Bm.IsCurrentInstanceInPreview());
    }

    [Fact]
    public async Task SlidersBindThePieceInOrderAndHidePreviewOnlyOnesOnceBuilt()
    {
        await using var w = await SignedIn();
        w.Lay("custom");
        var piece = w.Bm.GetSelectedInstance()!;
        var bound = w.Ui.properties.Where(p => p.slider!.gameObject.activeSelf).ToList();
        Assert.Equal(["Length", "Corner LEFT/RIGHT", "Tilt", "DOWN/UP", "Engine Power (Speed)"], bound.Select(p => p.propertyName!.text));
        // Each bind applies the slider's value: an unset property takes its default.
        Assert.All(bound, p => Assert.Equal(0.5f, piece.GetPropertyValue(p.GetProperty()!)));
        // The four sliders with the preview handle colour are the ones that disappear after
        // building; the plain one, engine power, stays.
        Assert.Equal([UIProperty.PreviewHandle, UIProperty.PreviewHandle, UIProperty.PreviewHandle, UIProperty.PreviewHandle, UIProperty.PlainHandle],
            bound.Select(p => p.handle!.color));

        // Dragging a slider reshapes the piece through its property.
        var length = bound[0].GetProperty()!;
        // The slider's far end gives 45 m, so the price becomes 45 times 50, or 2,250.
        bound[0].slider!.value = 1f;
        Assert.Equal(1f, piece.GetPropertyValue(length));
        Assert.Equal("$ 2,250", w.Ui.instancePrice!.text);

        w.Click("ButtonBuild");
        var after = w.Ui.properties.Where(p => p.slider!.gameObject.activeSelf).ToList();
        Assert.Equal(["Engine Power (Speed)"], after.Select(p => p.propertyName!.text));
        // The built piece keeps the length it was given.
        Assert.Equal(1f, piece.GetPropertyValue(length));

        w.Click("ButtonDelete");
        Assert.DoesNotContain(w.Ui.properties, p => p.slider!.gameObject.activeSelf);
    }

    [Fact]
    public async Task APieceWithMorePropertiesThanSlidersShowsTheFirstOnesEachAppliedOncePerBind()
    {
        await using var w = await SignedIn();
        // Seven properties meet five sliders, so p5 and p6 must be neither shown nor applied.
        var template = ManySliders.Make(7);
        w.Bm.AddTemplateInstance(template);
        w.Host.Step();
        var shown = w.Ui.properties.Where(p => p.slider!.gameObject.activeSelf).Select(p => p.propertyName!.text).ToList();
        Assert.Equal(["p0", "p1", "p2", "p3", "p4"], shown);
        Assert.Equal(["p0", "p1", "p2", "p3", "p4"], template.applied);

        // Emptied so that the next check counts one bind alone; selecting the piece that is
        // already selected binds its sliders again.
        template.applied.Clear();
        w.Bm.SelectInstance(w.Bm.GetSelectedInstance());
        Assert.Equal(["p0", "p1", "p2", "p3", "p4"], template.applied);
    }

    /// <summary>A one-segment template with more sliders than the panel has, recording each value applied.</summary>
    private sealed class ManySliders : TrackTemplate
    {
        public int count;
        /// <summary>
        /// Property ids in the order they were applied, repeats included, so a double application
        /// in one bind would show up as a longer list.
        /// </summary>
        public readonly List<string> applied = new();

        public static ManySliders Make(int count)
        {
            var go = new GameObject("many");
            go.transform.position = TrackTemplateLibrary.StorePosition;
            new TemplateShape(go.transform, "many").Arc(10f, 0f, 0f, 0f);
            var t = go.AddComponent<ManySliders>();
            t.count = count;
            t.displayName = "Many";
            return t;
        }

        /// <summary>
        /// Ids run from p0 up to count minus one in index order, which is the order the test
        /// expects on the sliders.
        /// </summary>
        public override List<TrackTemplateProperty> OnGetProperties(TrackTemplateInstance piece) =>
            Enumerable.Range(0, count).Select(i => new TrackTemplateProperty { instance = piece, id = "p" + i, displayName = "p" + i }).ToList();

        /// <summary>
        /// Only the id is kept and the shape is left alone, so moving these sliders does not bend
        /// the piece.
        /// </summary>
        public override void OnSetProperty(TrackTemplateProperty property, float value) => applied.Add(property.id);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public async Task EverySliderOfEveryPieceStaysInsideTheCardAndClearOfTheBar(int width, int height)
    {
        await using var w = await SignedIn();
        // The size changes after sign-in, and the step that follows lets the layout take it up
        // before anything is measured.
        w.Host.Engine.Platform.ScreenWidth = width;
        w.Host.Engine.Platform.ScreenHeight = height;
        w.Host.Step();
        var card = w.Ui.rootEditDetails!.GetComponent<RectTransform>()!;
        var bar = w.Ui.rootEditTracks!.GetComponent<RectTransform>()!;
        var top = InputDriver.Find("TopBar");
        // Allows half a unit of overhang on each side, so rounding in the layout does not fail the
        // test: an outer edge at 100 accepts an inner one at 99.5.
        static bool Inside(Rect outer, Rect inner) =>
            inner.xMin >= outer.xMin - 0.5f && inner.xMax <= outer.xMax + 0.5f && inner.yMin >= outer.yMin - 0.5f && inner.yMax <= outer.yMax + 0.5f;
        var templates = w.Bm.GetAllTrackTemplates().Select(t => t.id).ToList();
        // Guards against an empty or reduced list, with which the loop below could pass without
        // measuring a single slider.
        Assert.Contains("custom", templates);
        foreach (var id in templates)
        {
            w.Lay(id);
            w.Host.Step();
            var shown = w.Ui.properties.Where(p => Shown(p.slider!.gameObject)).ToList();
            // A piece with fewer properties than sliders shows one slider for each, one with more
            // is cut off at SliderCount, and a null property list counts as zero.
            Assert.Equal(Math.Min(BuilderScreens.SliderCount, w.Bm.GetSelectedInstance()!.GetProperties()?.Count ?? 0), shown.Count);
            foreach (var p in shown)
            {
                var slider = p.slider!.GetComponent<RectTransform>()!.screenRect;
                var label = p.propertyName!.rectTransform.screenRect;
                Assert.True(Inside(card.screenRect, slider) && Inside(card.screenRect, label), $"{id}: {p.propertyName.text} spills out of the card at {width}x{height}");
            }
        }
        // Measured after the loop, so these three checks see the card as it stands with the last
        // template laid.
        Assert.False(card.screenRect.Overlaps(bar.screenRect), "the card covers the editor bar");
        Assert.False(card.screenRect.Overlaps(InputDriver.Find("CurrencyBar").screenRect), "the card covers the currency bar");
        Assert.False(card.screenRect.Overlaps(top.screenRect));
    }
}
