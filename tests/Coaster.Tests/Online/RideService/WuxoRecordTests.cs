/*
 * Pins the JSON text of the WUXO records and the way they are read back. Exports pairs a label
 * with the expected text, and Export turns the same label into a record, so a new row needs a new
 * arm in the switch or the test throws. The other tests check importing into a record that already
 * holds values, building an error from a cloud result, and reading damaged text from Preferences,
 * which needs a HeadlessHost.
 */
using System.Globalization;
using Coaster.Engine;
using Coaster.Game.Online;

namespace Coaster.Tests.Online.RideService;

public class WuxoRecordTests
{
    /// <summary>
    /// Null references are written as null, not left out, and the park figures start at -1 where
    /// the listing figures start at 0. A field that is added, renamed or moved changes these texts.
    /// </summary>
    public static TheoryData<string, string> Exports() => new()
    {
        { "ride ref", "{\"name\":\"\",\"rideDataId\":\"\",\"contentTags\":[],\"listingData\":{\"rank\":0,\"views\":0,\"favs\":0,\"score\":0,\"value\":0},\"data\":null,\"stats\":null}" },
        { "park", "{\"parkName\":\"\",\"userId\":\"\",\"userData\":\"\",\"stats_views\":-1,\"stats_likes\":-1,\"stats_followers\":-1,\"stats_score\":-1,\"stats_rank\":-1}" },
        { "offer", "{\"id\":null,\"totalCash\":0,\"message\":null}" },
        { "listing payload", "{\"name\":\"Loop\",\"rideDataId\":\"r1\",\"contentTags\":[\"_stock\"],\"listingData\":{\"rank\":0,\"views\":0,\"favs\":0,\"score\":0,\"value\":0},\"data\":null,\"stats\":null}" },
        { "ride", "{\"rideDataId\":\"\",\"name\":\"\",\"allowListing\":true,\"jsonData\":\"\",\"buildTimestamp\":0,\"jsonDataDraft\":\"\",\"draftTimestamp\":0,\"savedVersion\":0,\"minCompatibility\":0,\"owner\":\"\",\"rideValue\":0,\"rideScore\":0,\"commitedViewsTotal\":0,\"commitedFavs\":0,\"commitedViewsFavs\":0,\"listed\":false,\"contentTags\":[]}" },
        { "licences", "{\"licenses\":{\"p1\":{\"licenseId\":\"p1\"}}}" },
        { "stats", "{\"rideDataId\":\"\",\"viewsTotal\":0.0,\"viewsFav\":0.0,\"favs\":0.0}" },
    };

    /// <summary>
    /// The listing payload is built from a ride with jsonData and a value of 5. The expected text
    /// has data null and value 0, so neither goes into the listing.
    /// </summary>
    private static string Export(string record) => record switch
    {
        "ride ref" => new WUXO_RIDE_REF().ExportJson(),
        "park" => new WUXO_PARK().ExportJson(),
        "offer" => new WUXO_OFFER().ExportJson(),
        "listing payload" => WUXO.ListingPayload(new WUXO_RIDE_DATA { name = "Loop", rideDataId = "r1", contentTags = ["_stock"], jsonData = "{}", rideValue = 5 }),
        "ride" => new WUXO_RIDE_DATA().ExportJson(),
        "licences" => new WUXO_CONTENT_LICENSE_LIST { licenses = { ["p1"] = new WUXO_CONTENT_LICENSE { licenseId = "p1" } } }.ExportJson(),
        "stats" => new WUXO_REALTIME_STATS().ExportJson(),
        _ => throw new ArgumentException(record),
    };

    [Theory, MemberData(nameof(Exports))]
    public void RecordsExportEveryFieldInDeclarationOrder(string record, string json)
    {
        var culture = CultureInfo.CurrentCulture;
        // German writes a decimal comma. An export that followed the current culture would turn
        // the 0.0 of the stats record into 0,0 and break the JSON.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            Assert.Equal(json, Export(record));
        }
        finally
        {
            // Put back even when the assertion throws, so that the German setting does not outlive
            // the test.
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void ImportFillsTheRecordItHolds()
    {
        var ride = new WUXO_RIDE_DATA();
        ride.ImportJson("{\"name\":\"A\",\"unknown\":5}");
        // An unknown key is ignored, and fields the text does not name keep their defaults:
        // allowListing stays true and contentTags stays an empty list.
        Assert.Equal(("A", true, 0), (ride.name, ride.allowListing, ride.contentTags.Count));

        // A fresh record exported and imported again reads as a fresh record.
        var again = new WUXO_RIDE_DATA();
        again.ImportJson(new WUXO_RIDE_DATA().ExportJson());
        Assert.Equal(new WUXO_RIDE_DATA().ExportJson(), again.ExportJson());

        var park = new WUXO_PARK();
        park.ImportJson("{\"parkName\":\"P\",\"stats_views\":3}");
        // The figure that is not in the text keeps its -1.
        Assert.Equal(("P", 3, -1), (park.parkName, park.stats_views, park.stats_rank));

        var licences = new WUXO_CONTENT_LICENSE_LIST();
        licences.ImportJson("{\"licenses\":{\"p1\":{\"licenseId\":\"p1\"},\"s2\":{\"licenseId\":\"s2\"}}}");
        // Sorted because a dictionary promises no order of its keys.
        Assert.Equal(["p1", "s2"], licences.licenses.Keys.Order());

        // Arrays append to the list held; nested records fill the one held; null clears a reference.
        var list = new WUXO_RIDE_LIST { rides = { new WUXO_RIDE_REF { name = "kept" } } };
        list.ImportJson("{\"rides\":[{\"name\":\"B\",\"listingData\":{\"rank\":2},\"data\":{\"name\":\"B\"}}]}");
        Assert.Equal(["kept", "B"], list.rides.Select(r => r.name));
        // listingData already exists and gets its rank filled in; data is null in a fresh
        // reference, so the import has to create it.
        Assert.Equal((2, "B"), (list.rides[1].listingData.rank, list.rides[1].data!.name));
        var offer = new WUXO_OFFER { id = "x" };
        offer.ImportJson("{\"id\":null}");
        Assert.Null(offer.id);
    }

    [Fact]
    public void AnErrorFromTheCloudCarriesTheBackendsCodeAndText()
    {
        // The backend's code goes over unchanged and its text becomes the error, unparsed.
        var e = new WUXO_ERROR(new CloudResult(40302, "{\"reason_code\":40302}", "{\"reason_code\":40302}"));
        Assert.Equal((40302, "{\"reason_code\":40302}"), (e.errorCode, e.error));
        Assert.Equal((-1, "not supported"), (new WUXO_ERROR(-1, "not supported").errorCode, new WUXO_ERROR(-1, "not supported").error));
    }

    [Fact]
    public void DamagedStoredTextIsLoggedAndReadAsNothing()
    {
        using var host = new HeadlessHost();
        Preferences.SetString(WUXO.PrefRideCacheList, "{\"rides\":[{\"name\":");
        // A cached ride is stored under its own id, so this damages one ride while the line above
        // cuts the index off in the middle.
        Preferences.SetString("r1", "not json");
        Assert.Null(WUXO.ReadLocalDraftRideData("r1"));
        Assert.Empty(WUXO.GetCachedDraftRides(true).rides);
        Assert.Contains(host.Log, l => l.Type == LogType.Warning && l.Message.Contains("Damaged draft index"));
        // Damaged text may leave warnings in the log, but nothing that counts as an error.
        Assert.Empty(host.Errors);
    }
}
