/*
 * Checks how CrossPromoData builds its feed of entries, from numbered variables or from a server's
 * XML, and how it hands them out and reports them. PromoWorld takes the variables at construction,
 * so a test's whole configuration goes into that call, and PromoWorld.Feed shows the entries that
 * result. Variables fill the feed at once, whereas a server feed must be awaited until Filling is
 * false. LoadCrossPromo then answers through one of two callbacks, an entry or a failure message.
 */
using Coaster.Engine;
using Coaster.Game.Ads;
using Coaster.Game.Platform;

namespace Coaster.Tests.Ads.Promo;

public class CrossPromoFeedTests
{
    private const string Play = CrossPromoData.GooglePlayDetails;

    /// <summary>
    /// Works only while LoadCrossPromo calls back before it returns, as it does with a filled feed.
    /// A later answer would end in the exception, and a failure message fails the test.
    /// </summary>
    private static CrossPromoEntry Next()
    {
        CrossPromoEntry? got = null;
        CrossPromoData.LoadCrossPromo(e => got = e, m => Assert.Fail(m));
        return got ?? throw new InvalidOperationException("no entry at once");
    }

    [Fact]
    public void NumberedVariablesAreReadUpToTheFirstGapAndRotateInOrder()
    {
        // Number 4 is missing, so reading stops after three and "Five" never enters the feed. In
        // ordered mode the fourth request wraps round to "One".
        using var world = new PromoWorld([
            ("qv_promo_1", "One,a.png,https://a.example/one"), ("qv_promo_2", "Two,b.png,https://a.example/two"),
            ("qv_promo_3", "Three,c.png,https://a.example/three"), ("qv_promo_5", "Five,e.png,https://a.example/five"),
            ("qv_promo_mode", "ordered")]);
        Assert.Equal(["One", "Two", "Three"], PromoWorld.Feed.Select(e => e.title));
        Assert.Equal(["One", "Two", "Three", "One"], Enumerable.Range(0, 4).Select(_ => Next().title));
    }

    [Fact]
    public void ABarePictureAndPackageBecomeThePictureEndpointAndAStoreLinkWithOurCampaign()
    {
        using var world = new PromoWorld([("qv_promo_1", "Ride,ride.png,com.example.ride")]);
        var e = Assert.Single(PromoWorld.Feed);
        Assert.Equal(CrossPromoData.TILE_PREFIX + "ride.png", e.tileURL);
        // The referrer is one query value, so its inner separators are escaped: %3D is = and %26
        // is &. Unescaped, the utm parts would become parameters of the store link itself.
        Assert.Equal(Play + "?id=com.example.ride&referrer=utm_source%3Dcoaster%26utm_medium%3Dtile%26utm_term%3Dtitle%26utm_content%3Dtile%26utm_campaign%3Ddesktop", e.linkURL);
        Assert.Equal("com.example.ride", e.appid);
        Assert.True(e.allowVR);
        // With an empty first argument the tracking name is the tile address without TILE_PREFIX.
        Assert.Equal("ride.png", new CrossPromoEntry("", e.tileURL, "", "", "", "", true).GetTrackingName());
        // A notification marks our own campaign.
        Assert.EndsWith("utm_campaign%3Dn_desktop", e.GetLink(true));
    }

    [Fact]
    public void ACustomerLineCarriesTheCustomerCampaignAndAnHttpLinkWithoutAppIdStaysUnfiltered()
    {
        // The fields are title, picture, link, hint and customer. Naming a customer changes the
        // source from coaster to apptiles and makes coaster the campaign.
        using var world = new PromoWorld([("qv_promo_1", "Theirs,t.png,com.partner.app,Hint,partner"), ("qv_promo_2", "Web,w.png,https://w.example/,,")]);
        var theirs = PromoWorld.Feed[0];
        Assert.Contains("utm_source%3Dapptiles", theirs.linkURL);
        Assert.EndsWith("utm_campaign%3Dcoaster", theirs.linkURL);
        Assert.Equal(("Hint", "partner", "com.partner.app"), (theirs.hint, theirs.customer, theirs.appid));
        var web = PromoWorld.Feed[1];
        // A web link is kept unchanged and gives no package name, so the app id stays empty.
        Assert.Equal(("https://w.example/", ""), (web.linkURL, web.appid));
    }

    /// <summary>
    /// The lines fail for different reasons: only two fields, a link that is this app's own id, and
    /// a web link whose sixth field names this app.
    /// </summary>
    [Theory]
    [InlineData("Short,only-two")]
    [InlineData("Self,s.png,coaster")]
    [InlineData("Self,s.png,https://s.example/,,,coaster")]
    public void LinesForThisAppOrWithTooFewFieldsAreSkipped(string line)
    {
        // The good line comes second to show that a skipped line does not end the reading, as a
        // gap in the numbers would.
        using var world = new PromoWorld([("qv_promo_1", line), ("qv_promo_2", "Kept,k.png,https://k.example/")]);
        Assert.Equal(["Kept"], PromoWorld.Feed.Select(e => e.title));
    }

    [Fact]
    public void TheServersXmlFillsPlaceholdersKeepsCommaTitlesInPlaceAndDropsOtherVrSystemsAndShiftingCommas()
    {
        using var server = new PromoServer();
        // Of the ad elements only the first and the last survive. Commas in a title become spaces,
        // so "Loops, Drops" turns into "Loops  Drops" with two of them. The comma in the "Shifted"
        // url would push the later fields out of place, so that entry is dropped with a warning.
        // The "Headset" entry goes because of its vr value.
        server.Text("ads.xml", $"""
            <ads>
              <ad title="Loops, Drops, Dives" image="{server.Url("a.png")}" url="https://a.example/" hint="h" customer="c" appid="com.a"/>
              <ad title="Headset" image="h.png" url="https://h.example/" vr="daydream"/>
              <ad title="Shifted" image="s.png" url="https://s.example/?a=1,2" customer="x"/>
              <other title="Ignored" image="i.png" url="https://i.example/"/>
              <ad title="Plain" image="p.png" url="com.p"/>
            </ads>
            """, type: "text/xml");
        // A language of "Unknown" is sent as an empty value, which the query check below relies
        // on.
        var platform = new PlatformServices { Language = "Unknown" };
        using var world = new PromoWorld([("qv_promo_server", server.Url("ads.xml") + "?lang=@@lang@@&app=@@appid@@&v=@@var@@"), ("qv_promo_var", "a b"), ("qv_promo_mode", "ordered")], platform);
        world.Until(() => !CrossPromoData.Filling, "the feed");

        // Placeholder values are escaped on insertion: the space in "a b" arrives as %20.
        Assert.Equal("?lang=&app=coaster&v=a%20b", Assert.Single(server.Hits).Query);
        Assert.Equal(["Loops  Drops  Dives", "Plain"], PromoWorld.Feed.Select(e => e.title));
        var first = PromoWorld.Feed[0];
        Assert.Equal((server.Url("a.png"), "https://a.example/", "h", "c", "com.a"), (first.tileURL, first.linkURL, first.hint, first.customer, first.appid));
        Assert.Contains(world.Warnings, w => w.Contains("tarrow entry skipped", StringComparison.Ordinal) && w.Contains("Shifted", StringComparison.Ordinal));
    }

    /// <summary>
    /// The bodies are well-formed XML with the wrong root, text that is no XML, and an ads document
    /// with a DOCTYPE. All end in the same warning.
    /// </summary>
    [Theory]
    [InlineData("<feed><ad title='x' image='i' url='https://x/'/></feed>")]
    [InlineData("not xml at all")]
    [InlineData("<!DOCTYPE ads [<!ENTITY e 'x'>]><ads><ad title='&e;' image='i' url='https://x/'/></ads>")]
    public void AnAnswerThatIsNotAnAdsDocumentAddsNothingWithAWarning(string body)
    {
        using var server = new PromoServer();
        server.Text("ads.xml", body, type: "text/xml");
        // Once a server is configured, the numbered variable is no fallback: the feed stays empty
        // even though qv_promo_1 is valid.
        using var world = new PromoWorld([("qv_promo_server", server.Url("ads.xml")), ("qv_promo_1", "Unused,u.png,https://u.example/")]);
        world.Until(() => !CrossPromoData.Filling, "the feed");
        Assert.Empty(PromoWorld.Feed);
        Assert.Contains("[quorvex] tarrow data invalid!", world.Warnings);
    }

    [Fact]
    public void ImpressionsAndClicksAreEventsAndTheirBeaconsAreCalledInOrderAndOnlyOnTheWeb()
    {
        using var server = new PromoServer();
        server.Text("b1", "");
        server.Text("b2", "");
        using var world = new PromoWorld([("qv_promo_1", "Ride,r.png,https://r.example/")]);
        var entry = PromoWorld.Feed[0];
        // The file address in the middle is refused with a warning, and the beacon after it must
        // still be called.
        entry.impressionBeacons.AddRange([server.Url("b1"), "file:///etc/passwd", server.Url("b2")]);
        entry.clickBeacons.Add(server.Url("c"));

        CrossPromoData.TrackImpression(entry);
        world.Until(() => server.Hits.Count == 2, "the beacons");
        Assert.Equal(["/b1", "/b2"], server.Hits.Select(h => h.Path));
        Assert.Contains(world.Warnings, w => w.Contains("beacon refused", StringComparison.Ordinal));
        var impression = Assert.Single(world.EventsNamed("tarrow.impression"));
        // An entry without a customer is reported under the name "crosspromo".
        Assert.Equal("crosspromo", impression.Data["customer"]);
        Assert.Equal("Ride", impression.Data["title"]);
        Assert.Equal(false, impression.Data["vrEnabled"]);

        CrossPromoData.TrackClick(entry);
        world.Until(() => server.Hits.Count == 3, "the click beacon");
        Assert.Single(world.EventsNamed("tarrow.click"));
    }

    [Fact]
    public void WithFullWeightTheNativeAdNetworkIsAskedOncePerSceneAndTheFeedAnswersMeanwhile()
    {
        // A weight of 100 makes the first load choose the native network, so the test does not
        // depend on chance.
        using var world = new PromoWorld([("qv_ads_pubnative", "token-1"), ("qv_ads_pubnativeweight", "100"), ("qv_promo_1", "Feed,f.png,https://f.example/")]);
        var got = new List<string>();
        CrossPromoData.LoadCrossPromo(e => got.Add(e.title), m => got.Add("failed " + m));
        world.Host.Step(2);
        var request = Assert.Single(EngineObject.FindObjectsOfType<NativeAdRequest>());
        Assert.Equal("token-1", request.Parameters["apptoken"]);
        Assert.Equal("coaster", request.Parameters["bundleid"]);
        // The second load again gets a feed entry but must not create another request object in
        // the same scene.
        CrossPromoData.LoadCrossPromo(e => got.Add(e.title), m => got.Add("failed " + m));
        world.Host.Step();
        Assert.Equal(["Feed", "Feed"], got);
        Assert.Single(EngineObject.FindObjectsOfType<NativeAdRequest>());
    }

    [Fact]
    public void AnEmptyFeedAnswersNoPromo()
    {
        using var world = new PromoWorld();
        string? failure = null;
        CrossPromoData.LoadCrossPromo(_ => Assert.Fail("an entry"), m => failure = m);
        // The failure is there without a single frame being stepped, so an empty feed answers at
        // once.
        Assert.Equal("No promo", failure);
    }
}
