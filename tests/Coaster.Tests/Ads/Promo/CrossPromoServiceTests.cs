/*
 * Follows a cross promotion from the service's reply to the screen: CrossPromoService gets its
 * set, prepares one entry with its pictures, hands it out and reports impressions and clicks, and
 * CrossPromoUi shows the entries in turn. Start sets up the server and the service together, and
 * MakePanel builds a panel that records its events in order. Network work is awaited with Until,
 * while fades, slides and display times are measured on the host's clock. The panel tests depend
 * on both halves, since a panel without a service only reports failure.
 */
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Ads;
using Coaster.Tests.Framework;

namespace Coaster.Tests.Ads.Promo;

public class CrossPromoServiceTests
{
    /// <summary>
    /// Builds one entry as JSON. The extra text is appended just before the closing brace, so it
    /// must begin with a comma, as in ,"instances":3. With pictures false both image addresses are
    /// left out, and the entry has nothing to download unless extra names a picture.
    /// </summary>
    private static string Item(PromoServer s, string id, string extra = "", bool pictures = true) =>
        "{" + $"\"bcAppid\":\"{id}\",\"storeAppId\":\"store.{id}\",\"clickUrl\":\"https://{id}.example/\",\"creative\":\"cr-{id}\",\"campaign\":\"spring\",\"cpm\":1.5"
        + (pictures ? $",\"imageUrl\":\"{s.Url("back.png")}\",\"imageEffectUrl\":\"{s.Url("effect.png")}\"" : "") + extra + "}";

    /// <summary>
    /// Takes a function for the items because their picture addresses exist only once the server
    /// does. The replies are registered before w.Start so that the service's first request already
    /// finds them. The caller owns the returned world and must dispose of it, which the tests do
    /// with a using on the discard name.
    /// </summary>
    private static (ServiceWorld W, CrossPromoService Service) Start(Func<PromoServer, string> items)
    {
        var w = new ServiceWorld();
        w.Server.Bytes("back.png", TestPng.Make(60, 30));
        w.Server.Bytes("effect.png", TestPng.Make(20, 30, 255, 255, 255));
        w.Server.Bytes("overlay.png", TestPng.Make(60, 30, 0, 0, 0));
        w.Server.Text("cp/StartSession", "{\"items\":[" + items(w.Server) + "]}");
        w.Server.Text("cp/TrackImpression", "ok");
        w.Server.Text("cp/TrackClick", "ok");
        var service = w.Object.AddComponent<CrossPromoService>();
        w.Start();
        return (w, service);
    }

    [Fact]
    public void InstalledAppsAndThisAppLeaveTheSetAndTheRestAreWeightedByTheirInstances()
    {
        var (w, service) = Start(s => string.Join(",",
            Item(s, "A", ",\"instances\":3", false), Item(s, "B", "", false), Item(s, "C", ",\"instances\":0", false),
            Item(s, ServiceWorld.AppId, "", false), "{\"storeAppId\":\"store.blank\"}", Item(s, "D", ",\"instances\":50", false)));
        using var _ = w;
        w.Until(() => service.Set is not null, "the set");
        // Each entry left gets one place in order first, and the repeats follow. A with 3
        // instances adds two more, C with 0 still keeps its one place, and D with 50 is capped at
        // MaxInstances, one of which is already in the first round. The entry carrying this app's
        // id is gone, while the one without an id stays as an empty string.
        Assert.Equal(["A", "B", "C", "", "D", "A", "A", .. Enumerable.Repeat("D", CrossPromoService.MaxInstances - 1)], service.Set!.items.Select(i => i.bcAppid));
        Assert.Equal("svc-key", w.Server.HitsOf("cp/StartSession")[0].Headers["x-functions-key"]);
    }

    [Fact]
    public void ADynamicPlaceholderWhoseRepliesLackADeveloperIsPickedThreeTimesHalfASecondApartThenGivenUp()
    {
        var (w, service) = Start(_ => "{\"placementType\":\"@dynamic\"}");
        using var _ = w;
        // The reply has an id and a picture address but no adDevId, and so is turned down on each
        // pick.
        w.Server.Text("cp/DynamicAd", "{\"bcAppid\":\"nobody\",\"imageUrl\":\"x\"}");
        w.Until(() => w.Server.HitsOf("cp/DynamicAd").Count == 3 && !service.IsLoading(), "three picks");
        // Time enough for a fourth pick, were there one, before the count is checked again.
        w.Host.StepSeconds(3);
        Assert.Equal(3, w.Server.HitsOf("cp/DynamicAd").Count);
        Assert.False(service.IsPromoReady());
        // Three picks have two pauses of half a second between them, so at least 1.0 second of
        // game time has passed. The upper bound is only a loose limit.
        Assert.InRange(w.Host.Clock.Now, 1.0, 10);
    }

    [Fact]
    public void ADynamicEntryWithADeveloperReplacesThePlaceholderWithItsPictures()
    {
        var (w, service) = Start(_ => "{\"placementType\":\"@dynamic\",\"bcAppid\":\"placeholder\"}");
        using var _ = w;
        // The adDevId in this reply is what makes the dynamic entry acceptable.
        w.Server.Text("cp/DynamicAd", Item(w.Server, "dyn", ",\"adDevId\":\"partner\""));
        w.Until(() => service.IsPromoReady(), "the dynamic entry");
        var shown = service.DisplayCachedPromo()!;
        Assert.Equal(("dyn", "partner"), (shown.bcAppid, shown.adDevId));
        Assert.NotNull(shown.imageSprite);
        Assert.NotNull(shown.imageEffectSprite);
        Assert.Null(shown.imageOverlaySprite);
        // The sprites belong to the entry that was handed out. The placeholder in the set is left
        // without a picture.
        Assert.Null(service.Set!.items[0].imageSprite);
    }

    /// <summary>
    /// One picture is enough, even if it is only the overlay. The second case names an address for
    /// which no picture was registered, and the third names none, so neither has anything to show.
    /// </summary>
    [Theory]
    [InlineData(",\"imageOverlayUrl\":\"OVERLAY\"", true)]
    [InlineData(",\"imageUrl\":\"MISSING\"", false)]
    [InlineData("", false)]
    public void AnEntryIsReadyWhenAtLeastOneOfItsPicturesArrived(string pictures, bool ready)
    {
        var (w, service) = Start(s => Item(s, "A", pictures.Replace("OVERLAY", s.Url("overlay.png"), StringComparison.Ordinal).Replace("MISSING", s.Url("missing.png"), StringComparison.Ordinal), false));
        using var _ = w;
        w.Until(() => service.Set is not null && !service.IsLoading(), "the preparation");
        w.Host.Step(5);
        Assert.Equal(ready, service.IsPromoReady());
        Assert.Equal(ready, service.DisplayCachedPromo() is not null);
    }

    [Fact]
    public void TwoHandOutsBeforeTheNextIsReadyGiveTheSameEntryWithTwoImpressionsOfItsTrackingParameters()
    {
        // German formatting would write the cpm of 1.5 as "1,5", while the header must carry a
        // point whatever the culture.
        using var culture = new CultureScope("de-DE");
        var (w, service) = Start(s => Item(s, "A"));
        using var _ = w;
        w.Until(() => service.IsPromoReady(), "the entry");
        // Both calls come without a frame between them, so no next entry can be ready and the same
        // object is returned. Each call still counts as an impression of its own.
        var first = service.DisplayCachedPromo();
        var second = service.DisplayCachedPromo();
        Assert.Same(first, second);
        w.Until(() => w.Server.HitsOf("cp/TrackImpression").Count == 2, "two impressions");
        var h = w.Server.HitsOf("cp/TrackImpression")[0].Headers;
        Assert.Equal(("spring", "cr-A", "1.5", "cp", "A", "store.A"), (h["campaign"], h["creative"], h["cpm"], h["medium"], h["cp-appid"], h["cp-store-appid"]));
        // The item has no adDevId, so the header is absent and not empty.
        Assert.Null(h["ad-devid"]);
        Assert.Equal("svc-key", h["x-functions-key"]);
    }

    [Fact]
    public void AClickIsReportedAndOpensTheEntrysAddressAFewFramesLaterAndAnEntryWithoutAddressDoesNothing()
    {
        var (w, service) = Start(s => Item(s, "A"));
        using var _ = w;
        w.Until(() => service.IsPromoReady(), "the entry");
        var item = service.DisplayCachedPromo()!;
        service.ClickPromo(item);
        // The address is not opened within the ClickPromo call itself. It follows in the next few
        // frames, hence the four steps below.
        Assert.Empty(w.World.Platform.OpenedUrls);
        w.Host.Step(4);
        Assert.Equal(["https://A.example/"], w.World.Platform.OpenedUrls);
        w.Until(() => w.Server.HitsOf("cp/TrackClick").Count == 1, "the click report");

        // An empty address stops both the opening and the report, so both counts stay at one.
        service.ClickPromo(new CrossPromoItem { clickUrl = "" });
        w.Host.Step(5);
        Assert.Single(w.World.Platform.OpenedUrls);
        Assert.Single(w.Server.HitsOf("cp/TrackClick"));
    }

    private sealed class Panel
    {
        public required CrossPromoUi Ui;
        public readonly List<string> Events = new();
        public Image Fade => Ui.imgFadeTransition!;
    }

    /// <summary>
    /// Builds the panel while its object is inactive, so that the image fields are set and the
    /// listeners attached before the component starts running. Activating it earlier could lose the
    /// first "loading" or "failed" event. The height is half the width, the same proportion as the
    /// 60 by 30 back picture.
    /// </summary>
    private static Panel MakePanel(float width = 600)
    {
        var go = new GameObject("panel");
        go.SetActive(false);
        var rt = RectTransform.Of(go);
        rt.sizeDelta = new Vector2(width, width / 2);
        var ui = go.AddComponent<CrossPromoUi>();
        // Passing false to SetParent keeps the child's local position and scale and does not
        // adjust them to hold its place in the world.
        Image Child(string name)
        {
            var child = new GameObject(name);
            child.transform.SetParent(go.transform, false);
            RectTransform.Of(child);
            return child.AddComponent<Image>();
        }
        ui.imgBack = Child("back");
        ui.imgFront = Child("front");
        ui.imgOverlay = Child("overlay");
        ui.imgFadeTransition = Child("fade");
        ui.rootLoading = Child("loading").rectTransform;
        ui.rootAdLabel = Child("label").rectTransform;
        ui.rootUnit = Child("unit").rectTransform;
        var panel = new Panel { Ui = ui };
        ui.onLoading.AddListener(() => panel.Events.Add("loading"));
        ui.onLoadingComplete.AddListener(() => panel.Events.Add("complete"));
        ui.onLoadingFailed.AddListener(() => panel.Events.Add("failed"));
        ui.onTransition.AddListener(() => panel.Events.Add("transition"));
        ui.onDisplayAd.AddListener(() => panel.Events.Add("display"));
        go.SetActive(true);
        return panel;
    }

    /// <summary>
    /// No CrossPromoService exists in this world. The panel must report that through its event
    /// alone, without logging an error.
    /// </summary>
    [Fact]
    public void APanelWithoutAServiceReportsLoadingFailed()
    {
        using var world = new PromoWorld();
        var panel = MakePanel();
        world.Host.Step(2);
        Assert.Equal(["failed"], panel.Events);
        Assert.Empty(world.Host.Errors);
    }

    [Fact]
    public void APanelShowsLoadingUntilTheFirstEntryThenFadesItInAndSlidesItsEffectAcross()
    {
        // Ten seconds keep the test short, and adLabel false lets it check that the label is
        // hidden. The set holds this one entry, so the change further down shows A again.
        var (w, service) = Start(s => Item(s, "A", ",\"duration\":10,\"adLabel\":false"));
        using var _ = w;
        var panel = MakePanel();
        w.Host.Step();
        Assert.Equal(["loading"], panel.Events);
        Assert.True(panel.Ui.rootLoading!.gameObject.activeSelf);
        Assert.False(panel.Ui.rootUnit!.gameObject.activeSelf);
        w.Until(() => panel.Events.Contains("display"), "the first entry");
        double shownAt = w.Host.Clock.Now;
        Assert.Equal(["loading", "complete", "display"], panel.Events);
        Assert.False(panel.Ui.rootLoading.gameObject.activeSelf);
        Assert.True(panel.Ui.rootUnit.gameObject.activeSelf);
        Assert.False(panel.Ui.rootAdLabel!.gameObject.activeSelf);
        Assert.True(panel.Ui.imgBack!.gameObject.activeSelf && panel.Ui.imgFront!.gameObject.activeSelf);
        // The item names no overlay picture, so its image stays switched off while the other two
        // are on.
        Assert.False(panel.Ui.imgOverlay!.gameObject.activeSelf);
        // The fade colour starts opaque and covers the new entry. The range leaves room for the
        // frame or so that may have run before the event was noticed.
        Assert.InRange(panel.Fade.color.a, 0.8f, 1f);

        // The first entry only fades in, in a quarter of a second.
        w.Host.StepSeconds(0.27);
        Assert.False(panel.Fade.gameObject.activeSelf);
        Assert.Equal(0f, panel.Fade.color.a);
        Assert.Equal(2f, panel.Ui.Scale);
        Assert.Equal(2f, panel.Ui.imgFront.transform.localScale.x);

        // At a width of 600 the effect slides 424 units over the entry's ten seconds.
        while (w.Host.Clock.Now < shownAt + 5) w.Host.Step();
        // Half of the ten seconds gives half of 424, which is 212. The range allows 7 units either
        // way, about 0.17 seconds of movement at 42.4 units a second.
        Assert.InRange(panel.Ui.imgFront.rectTransform.anchoredPosition.x, 205f, 219f);
        while (w.Host.Clock.Now < shownAt + 10.1) w.Host.Step();
        // The slide stops at its full distance and does not run on while the panel waits for the
        // change.
        Assert.Equal(424f, panel.Ui.imgFront.rectTransform.anchoredPosition.x, 3);
        Assert.Equal(["loading", "complete", "display"], panel.Events);

        // The change: a quarter of a second into the colour, then a quarter out of it.
        w.Until(() => panel.Events.Contains("transition"), "the change");
        double changeAt = w.Host.Clock.Now;
        Assert.InRange(changeAt - shownAt, 10.2, 10.5);
        w.Host.StepSeconds(0.2);
        Assert.InRange(panel.Fade.color.a, 0.7f, 1f);
        w.Until(() => panel.Events.Count(e => e == "display") == 2, "the second entry");
        // The second entry is put up when the colour covers the panel, a quarter of a second after
        // the change began, so the swap itself is hidden.
        Assert.InRange(w.Host.Clock.Now - changeAt, 0.24, 0.3);
        // The new showing starts its slide from zero again. Two units are about 0.05 seconds of
        // movement.
        Assert.InRange(panel.Ui.imgFront.rectTransform.anchoredPosition.x, 0f, 2f);
        w.Host.StepSeconds(0.27);
        Assert.False(panel.Fade.gameObject.activeSelf);
    }

    /// <summary>
    /// Zero and negative durations are both replaced by the default. Taken literally, they would
    /// have the entry replaced at once, over and over.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("-5")]
    public void AnEntryWithoutADisplayTimeShowsForTheDefaultMinuteWithOneImpressionEachTime(string duration)
    {
        var (w, service) = Start(s => Item(s, "A", ",\"duration\":" + duration));
        using var _ = w;
        var panel = MakePanel();
        w.Until(() => panel.Events.Contains("display"), "the first entry");
        double shownAt = w.Host.Clock.Now;
        // Three seconds without a second "display" rule out such rapid changes.
        w.Host.StepSeconds(3);
        Assert.Equal(["loading", "complete", "display"], panel.Events);
        w.Until(() => w.Server.HitsOf("cp/TrackImpression").Count >= 1, "the impression");
        // Extra frames let a surplus impression show up before exactly one is asserted.
        w.Host.Step(5);
        Assert.Single(w.Server.HitsOf("cp/TrackImpression"));
        // The first entry and the one prepared after it: one download of each picture apiece.
        Assert.InRange(w.Server.HitsOf("back.png").Count, 1, 2);

        while (w.Host.Clock.Now < shownAt + CrossPromoItem.DefaultDuration - 1) w.Host.Step();
        // One second before the default time ends, the entry has still been displayed only once.
        Assert.Single(panel.Events, e => e == "display");
        w.Until(() => panel.Events.Count(e => e == "display") == 2, "the second showing");
        w.Until(() => w.Server.HitsOf("cp/TrackImpression").Count == 2, "the second impression");
    }

    [Fact]
    public void TappingThePanelOpensTheEntryOnDisplayAndNothingBeforeOne()
    {
        var (w, service) = Start(s => Item(s, "A"));
        using var _ = w;
        var panel = MakePanel();
        // Nothing is on display yet, so this tap has no entry to open and must not be kept for
        // later: the single address at the end comes from the second tap.
        panel.Ui.OnClick();
        w.Host.Step(4);
        Assert.Empty(w.World.Platform.OpenedUrls);
        w.Until(() => panel.Events.Contains("display"), "the entry");
        panel.Ui.OnClick();
        w.Host.Step(4);
        Assert.Equal(["https://A.example/"], w.World.Platform.OpenedUrls);
    }
}
