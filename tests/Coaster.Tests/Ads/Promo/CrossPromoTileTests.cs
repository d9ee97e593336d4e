/*
 * Drives the cross-promotion tile from feed to picture, tap and tracking. Where a picture is
 * needed, a PromoServer serves it on loopback, a PromoWorld starts the framework with the feed in
 * its online settings, and Make builds a tile that logs its load and failure events. The tests
 * step the world until those events arrive, then check what is shown, how often the server was
 * asked and which analytics events were recorded. Routes and gates are set before a tile is
 * enabled, because enabling starts the load. The using declarations dispose in reverse order, so
 * the world goes before the server it talks to.
 */
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Ads;
using Coaster.Game.Framework;
using Coaster.Game.VrInput;

namespace Coaster.Tests.Ads.Promo;

public class CrossPromoTileTests
{
    private sealed class Tile
    {
        public required UITileAd Ad;
        public readonly List<string> Events = new();
        public Sprite? Shown => Ad.imgTile!.sprite;
        /// <summary>
        /// Title and Hint are found by child index, so Make has to parent Title first and Hint
        /// second.
        /// </summary>
        public GameObject Title => Ad.transform.GetChild(0).gameObject;
        public GameObject Hint => Ad.transform.GetChild(1).gameObject;
    }

    // Built inactive, as a scene has it, then enabled: the tile asks the feed when it is enabled.
    private static Tile Make(bool enable = true)
    {
        var go = new GameObject("tile");
        go.SetActive(false);
        RectTransform.Of(go);
        var picture = go.AddComponent<Image>();
        go.AddComponent<CrossPromoTile>();
        var ad = go.AddComponent<UITileAd>();
        ad.imgTile = picture;
        var title = new GameObject("Title");
        title.transform.SetParent(go.transform, false);
        ad.txtTitle = title.AddComponent<Text>();
        new GameObject("Hint").transform.SetParent(go.transform, false);
        var tile = new Tile { Ad = ad };
        // The listeners go on before activation, so an event raised while the tile is being
        // enabled is logged too.
        ad.OnLoaded.AddListener(() => tile.Events.Add("loaded"));
        ad.OnFailed.AddListener(() => tile.Events.Add("failed"));
        if (enable) go.SetActive(true);
        return tile;
    }

    /// <summary>
    /// Numbers the lines from 1, so Feed("A", "B") yields the mode plus qv_promo_1 = A and
    /// qv_promo_2 = B. Within a line the commas separate title, picture address, link, hint and
    /// customer; the tests leave off trailing fields or leave middle ones empty.
    /// </summary>
    private static (string, string)[] Feed(params string[] lines) =>
        [("qv_promo_mode", "ordered"), .. lines.Select((l, i) => ("qv_promo_" + (i + 1), l))];

    /// <summary>
    /// The largest 3:2 region is kept and the excess is split evenly. At 300x100 the height limits
    /// it: the width is 100 * 3 / 2 = 150 and x is (300 - 150) / 2 = 75. At 300x300 the width
    /// limits it: the height is 200 and y is 50. At 300x200 nothing is cut.
    /// </summary>
    [Theory]
    [InlineData(300, 100, 75, 0, 150, 100)]
    [InlineData(300, 300, 0, 50, 300, 200)]
    [InlineData(300, 200, 0, 0, 300, 200)]
    public void ThePictureIsCutToItsCentredThreeByTwoRegion(int w, int h, float x, float y, float cw, float ch)
    {
        using var server = new PromoServer();
        server.Bytes("p.png", TestPng.Make(w, h));
        using var world = new PromoWorld(Feed($"Ride,{server.Url("p.png")},https://r.example/,Hint"));
        var tile = Make();
        world.Until(() => tile.Events.Count > 0, "the picture");

        Assert.Equal(["loaded"], tile.Events);
        var rect = tile.Shown!.rect;
        Assert.Equal((x, y, cw, ch), (rect.x, rect.y, MathF.Round(rect.width, 3), MathF.Round(rect.height, 3)));
        Assert.Equal((0.5f, 0.5f), (tile.Shown.pivot.x, tile.Shown.pivot.y));
        Assert.Equal("Ride", tile.Ad.txtTitle!.text);
        Assert.True(tile.Title.activeSelf && tile.Hint.activeSelf && tile.Ad.imgTile!.enabled);
        var impression = Assert.Single(world.EventsNamed("qv.ad-impression"));
        Assert.Equal(("crosspromo", "nativeTile", false), (impression.Data["provider"], impression.Data["type"], impression.Data["paid"]));
        Assert.Single(world.EventsNamed("tarrow.impression"));
    }

    [Fact]
    public void TwoTilesWantingOnePictureDownloadItOnceAndEachRecordsItsImpression()
    {
        // Both feed lines name the same picture, and the second tile is enabled before the world
        // is stepped again, so it meets a download already under way.
        using var server = new PromoServer();
        server.Bytes("p.png", TestPng.Make(30, 20));
        using var world = new PromoWorld(Feed($"One,{server.Url("p.png")},https://a.example/,,partner", $"Two,{server.Url("p.png")},https://b.example/"));
        var a = Make();
        var b = Make();
        world.Until(() => a.Events.Count > 0 && b.Events.Count > 0, "both tiles");

        Assert.Single(server.HitsOf("p.png"));
        Assert.Same(a.Shown, b.Shown);
        Assert.Equal(["One", "Two"], new[] { a, b }.Select(t => t.Ad.txtTitle!.text));
        // Only the first line has a fifth field, the customer, and only its impression counts as
        // paid.
        Assert.Equal([true, false], world.EventsNamed("qv.ad-impression").Select(e => e.Data["paid"]));
        Assert.Equal(2, world.EventsNamed("tarrow.impression").Count);
    }

    [Fact]
    public void ATileWaitingForAnotherTilesDownloadFetchesThePictureItselfAfterFiveSeconds()
    {
        using var server = new PromoServer();
        server.Bytes("p.png", TestPng.Make(30, 20));
        // With the answer held back, the first tile's download stays open, which leaves the second
        // tile waiting on it.
        var gate = server.Hold("p.png");
        using var world = new PromoWorld(Feed($"One,{server.Url("p.png")},https://a.example/"));
        var a = Make();
        var b = Make();
        // Stops just short of the five-second limit on the host's clock. The sleep that follows
        // gives real time for a request sent too early to reach the server, so a single hit means
        // the second tile is still waiting.
        world.Host.StepSeconds(4.8);
        Thread.Sleep(200);
        Assert.Single(server.HitsOf("p.png"));
        world.Until(() => server.HitsOf("p.png").Count == 2, "the waiting tile's own download");
        // The upper bound shows that the second request came from the time limit, since the gate
        // is still closed here.
        Assert.InRange(world.Host.Clock.Now, 5.0, 6.0);
        gate.Set();
        world.Until(() => a.Events.Count > 0 && b.Events.Count > 0, "both tiles");
        Assert.Equal(["loaded"], b.Events);
    }

    /// <summary>
    /// The three kinds fail at different points: "missing" registers no route and gets a 404,
    /// "too-wide" is a valid PNG one pixel over the side limit, and "too-large" is a body one byte
    /// over the size limit.
    /// </summary>
    [Theory]
    [InlineData("missing")]
    [InlineData("too-wide")]
    [InlineData("too-large")]
    public void APictureThatCannotBeShownFailsTheTileAndALaterTileTriesAgain(string kind)
    {
        using var server = new PromoServer();
        if (kind == "too-wide") server.Bytes("p.png", TestPng.Make(CrossPromoTile.MaxPictureSide + 1, 1));
        if (kind == "too-large") server.Bytes("p.png", new byte[CrossPromoTile.MaxPictureBytes + 1]);
        using var world = new PromoWorld(Feed($"One,{server.Url("p.png")},https://a.example/"));
        var a = Make();
        world.Until(() => a.Events.Count > 0, "the failure");
        Assert.Equal(["failed"], a.Events);
        Assert.Contains("quorvex failed to load cross promo image", world.Host.Errors);
        Assert.Empty(world.EventsNamed("tarrow.impression"));

        // A second hit on the server shows that the failure was not remembered: the new tile asks
        // again instead of reusing the earlier result.
        var b = Make();
        world.Until(() => b.Events.Count > 0, "the second try");
        Assert.Equal(2, server.HitsOf("p.png").Count);
    }

    /// <summary>
    /// Succeeds on the first call and reports failure on later ones, so just one tile gets the
    /// realtime entry and the next has to fall back to the feed.
    /// </summary>
    private sealed class OneRealtimeEntry(string picture) : IRealTimeTarrowProvider
    {
        public int Delivered;

        public void LoadAd(Action<CrossPromoEntry> succeeded, Action<string> failed)
        {
            if (Delivered++ > 0) { failed("once"); return; }
            succeeded(new CrossPromoEntry("Sponsored", picture, "https://rt.example/", "sponsored", "pubnative", "", false) { isRealtime = true });
        }
    }

    [Fact]
    public void ARealtimeTileHidesWhenVrComesOnWhileFeedTilesStayAndItsPictureNeverReachesTheCache()
    {
        using var server = new PromoServer();
        server.Bytes("p.png", TestPng.Make(30, 20));
        using var world = new PromoWorld(Feed($"Feed,{server.Url("p.png")},https://f.example/"));
        CrossPromoData.realtimeProvider = new OneRealtimeEntry(server.Url("p.png"));
        // Creation order decides the roles: the first tile enabled takes the provider's only
        // entry.
        var realtime = Make();
        var feed = Make();
        world.Until(() => realtime.Events.Count > 0 && feed.Events.Count > 0, "both tiles");
        Assert.Equal("Sponsored", realtime.Ad.txtTitle!.text);
        // Both tiles use the same address, yet there are two downloads, because the realtime
        // picture is not shared with the feed tile.
        Assert.Equal(2, server.HitsOf("p.png").Count);
        world.Host.Step(3);
        // Checked before VR is switched on, so the hiding asserted below can be put down to VR and
        // not to the passing frames.
        Assert.True(realtime.Ad.imgTile!.enabled);

        var vr = Coaster.Game.VrInput.VRSystem.Current;
        var emulator = new VRSystemEmulator();
        emulator.Init(vr, QvApi.Settings.gameObject);
        // The emulator takes the place of the runtime, so VR can be turned on without a headset.
        vr._vrRuntime = emulator;
        emulator.EnableVR(true, null, null);
        world.Host.Step(2);
        Assert.False(realtime.Ad.imgTile.enabled);
        Assert.False(realtime.Title.activeSelf);
        Assert.True(feed.Ad.imgTile!.enabled);
    }

    [Fact]
    public void AnEntryWithoutTitleAndHintShowsNeitherChild()
    {
        using var server = new PromoServer();
        server.Bytes("p.png", TestPng.Make(30, 20));
        // The title field is empty and the hint field is absent, which covers both ways of leaving
        // a text out.
        using var world = new PromoWorld(Feed($",{server.Url("p.png")},https://a.example/"));
        var tile = Make();
        world.Until(() => tile.Events.Count > 0, "the tile");
        Assert.False(tile.Title.activeSelf);
        Assert.False(tile.Hint.activeSelf);
        Assert.True(tile.Ad.imgTile!.enabled);
    }

    [Fact]
    public void ATapBeforeTheEntryDoesNothingAndATapAfterItTracksAndOpensOnlyOpenableLinks()
    {
        using var server = new PromoServer();
        server.Bytes("p.png", TestPng.Make(30, 20));
        // The second link begins with "http" but its scheme is "httpfile", so a check of the first
        // letters alone would let it through.
        using var world = new PromoWorld(Feed($"Web,{server.Url("p.png")},https://a.example/app,,partner", $"Local,{server.Url("p.png")},httpfile:///etc/passwd"));
        // The feed is empty for this one until a source is found: a tap on an unfilled tile.
        var early = Make(enable: false);
        early.Ad.OnClick();
        Assert.Empty(world.Platform.OpenedUrls);

        var web = Make();
        var local = Make();
        world.Until(() => web.Events.Count > 0 && local.Events.Count > 0, "the tiles");
        web.Ad.OnClick();
        local.Ad.OnClick();
        Assert.Equal(["https://a.example/app"], world.Platform.OpenedUrls);
        var click = world.EventsNamed("qv.click-tile")[0];
        Assert.Equal(("crosspromo", "partner"), (click.Data["provider"], click.Data["customer"]));
        // Both taps are tracked although only one address was opened: tracking does not depend on
        // the link being accepted.
        Assert.Equal(2, world.EventsNamed("tarrow.click").Count);
        Assert.Contains(world.Warnings, w => w.StartsWith("Refused to open address", StringComparison.Ordinal));
    }

    [Fact]
    public void ClosingATileDuringItsDownloadLetsTheNextTileDownloadAtOnce()
    {
        using var server = new PromoServer();
        server.Bytes("p.png", TestPng.Make(30, 20));
        var gate = server.Hold("p.png");
        using var world = new PromoWorld(Feed($"One,{server.Url("p.png")},https://a.example/"));
        var a = Make();
        world.Until(() => server.HitsOf("p.png").Count == 1, "the first download");
        // The tile is deactivated while its request is still held, so its download is abandoned
        // rather than finished.
        a.Ad.gameObject.SetActive(false);
        gate.Set();
        var b = Make();
        world.Until(() => b.Events.Count > 0, "the second tile");
        Assert.Equal(["loaded"], b.Events);
        Assert.Empty(a.Events);
        // Staying under four seconds proves that the second tile did not sit out the five-second
        // wait for the abandoned download.
        Assert.InRange(world.Host.Clock.Now, 0, 4);
    }

    [Theory]
    [InlineData(Coaster.Engine.DeviceChoice.Tv, -1f)]
    [InlineData(Coaster.Engine.DeviceChoice.Desktop, 1f)]
    public void TheTilesPriceIndicationIsNegativeOnATelevision(Coaster.Engine.DeviceChoice device, float price)
    {
        using var world = new PromoWorld(platform: new PlatformServices { Device = device });
        // The tile stays inactive because the price is asked for directly and needs no feed entry.
        var tile = Make(enable: false);
        Assert.Equal(price, tile.Ad.GetComponent<CrossPromoTile>()!.OnGetCpmIndication(tile.Ad));
    }

    [Fact]
    public void ATileWithoutASourceRemovesItself()
    {
        using var world = new PromoWorld();
        var go = new GameObject("bare");
        go.SetActive(false);
        go.AddComponent<UITileAd>();
        go.SetActive(true);
        // The variable still holds a reference, so this is true only through the engine type's own
        // equality, which treats a destroyed object as null.
        Assert.True(go == null);
    }
}
