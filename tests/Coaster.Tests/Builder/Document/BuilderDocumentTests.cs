/*
 * Checks the ride document from both ends: the JSON text the builder exports, and the pieces,
 * props, cash reservation and editing rights that follow from opening such a text. Most tests make
 * a small document with the helpers at the top, open it in a headless host through
 * BuilderWorld.Open and read the result from BuilderManager; others build the ride directly in a
 * new BuilderWorld. The reservation, the current ride and the device's performance group are
 * static, so a test sets up or opens what it needs before reading them. Expected texts are
 * compared as raw strings, so key order and number format count as part of the document.
 */
using Coaster.Engine;
using Coaster.Game.Builder;
using Coaster.Game.Framework;
using Coaster.Game.Online;
using Coaster.Tests.Framework;
using Coaster.Tests.Hosting;
using PerformanceGroup = Coaster.Game.Framework.PerformanceSettings.PerformanceGroup;

namespace Coaster.Tests.Builder.Document;

public class BuilderDocumentTests
{
    /// <summary>
    /// The owner is the current cloud user, so the ride opens as the player's own; a test for
    /// another player's ride overwrites that field. A document left out becomes an empty string,
    /// not null.
    /// </summary>
    private static WUXO_RIDE_DATA Own(string? draft = null, string? published = null) => new()
    {
        rideDataId = "ride-1",
        owner = qvCloud.CloudUserId(),
        jsonDataDraft = draft ?? "",
        jsonData = published ?? "",
    };

    /// <summary>
    /// Writes entries with only a templateId, so paid state, settings, scenery and ride name are
    /// all absent: Pieces("loop") gives {"instances":[{"templateId":"loop"}]}. The ids are not
    /// escaped.
    /// </summary>
    private static string Pieces(params string[] ids) =>
        "{\"instances\":[" + string.Join(",", ids.Select(id => "{\"templateId\":\"" + id + "\"}")) + "]}";

    /// <summary>
    /// A ps of 0 marks the prop unpaid, so its price is reserved; 1 marks it paid.
    /// </summary>
    private static WUXO_CONTENT_PROP Prop(int price, int ps, string pack = "homemade", string id = "bench") =>
        new() { propId = id, title = "Bench", icon = "icon_bench", price = price, ps = ps, packId = pack };

    /// <summary>
    /// Takes the first prop with this id across the packs in their order, and throws if the
    /// catalogue has none.
    /// </summary>
    private static int CataloguePrice(string id) => WUXO.contentDB.propPacks.SelectMany(p => p.props).First(p => p.propId == id).price;

    [Fact]
    public void AnEmptySceneExportsEveryKeyInOrder()
    {
        using var w = new BuilderWorld();
        Assert.Equal("{\"instances\":[],\"scenery\":\"_stock\",\"rideName\":\"My Roller Coaster\",\"props\":[]}", w.Bm.Export(false));
    }

    /// <summary>
    /// German writes a decimal comma, so a number formatted by the current culture would turn 0.25
    /// into 0,25 and break the JSON.
    /// </summary>
    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    public void PiecesAndPropsExportInKeyOrderAndAnUnsetLengthReopensAtTheMiddle(string culture)
    {
        using var scope = new CultureScope(culture);
        // The host is created apart from the world because the ride is reopened in it later; a
        // world that is handed a host leaves it running when disposed.
        using var host = OfflineHost.Create();
        // Without the screen, whose sliders would apply their values to the selected piece.
        using var w = new BuilderWorld(host, screens: false);
        w.Build("straight");
        // Added and built in two steps, unlike the straight, because the speed has to be set while
        // the piece is still the selected preview.
        var custom = w.Add("custom");
        w.Set(custom, TrackTemplate.STANDARD_PROP_SPEED, 0.25f);
        // Built as not paid for, which is why this piece exports with ps 0 and the straight with
        // ps 1.
        w.Bm.BuildCurrentInstance(false);
        // A preview is not part of the ride.
        w.Add("curve_left");
        w.Bm.AddProp(Prop(50, 0, "pack_city"));
        string text = w.Bm.Export(false);
        // A setting nobody touched is written as -1.0, which marks it unset; only the speed given
        // above appears as a real value.
        Assert.Equal(
            "{\"instances\":[{\"templateId\":\"straight\",\"ps\":1,\"instanceConfig\":{\"speed\":-1.0}}," +
            "{\"templateId\":\"custom\",\"ps\":0,\"instanceConfig\":{\"custom_length\":-1.0,\"custom_corner\":-1.0,\"custom_tilt\":-1.0,\"custom_updown\":-1.0,\"speed\":0.25}}]," +
            "\"scenery\":\"_stock\",\"rideName\":\"My Roller Coaster\"," +
            "\"props\":[{\"propId\":\"bench\",\"title\":\"Bench\",\"icon\":\"icon_bench\",\"price\":50,\"ps\":0,\"packId\":\"pack_city\"}]}", text);

        // The prop's pack has a bundle to fetch, so the download question is answered with yes;
        // otherwise the builder would be handed back still loading.
        var bm = BuilderWorld.Open(host, Own(draft: text), false, download: true)!;
        var reopened = bm.Pieces()[1];
        Assert.Equal(0.5f, reopened.GetPropertyValue(w.Property(reopened, TrackTemplateCustom.STANDARD_PROP_LENGTH)));
        Assert.Equal(0.25f, reopened.GetPropertyValue(w.Property(reopened, TrackTemplate.STANDARD_PROP_SPEED)));
        // Opening turns each unset -1.0 into the middle value, so a second export writes 0.5 in
        // those places, while the 0.25 and the rest of the text come back unchanged.
        Assert.Equal(text.Replace("-1.0", "0.5", StringComparison.Ordinal), bm.Export(false));
    }

    public static TheoryData<bool, string, string, bool> PaidStates => new()
    {
        // draft?, piece or prop, its "ps" ("" = absent), reserved on opening
        { true, "piece", "0", true },
        { true, "piece", "1", false },
        { true, "piece", "", false },
        { false, "piece", "0", false },
        { false, "piece", "1", false },
        { false, "piece", "", false },
        // A prop is judged by its own paid state in either document; one without it is unpaid.
        { true, "prop", "0", true },
        { true, "prop", "1", false },
        { true, "prop", "", true },
        { false, "prop", "0", true },
        { false, "prop", "1", false },
        { false, "prop", "", true },
    };

    [Theory]
    [MemberData(nameof(PaidStates))]
    public void OpeningReservesWhatIsUnpaidAndPublishingExportsEverythingPaid(bool draft, string kind, string ps, bool reserved)
    {
        using var host = OfflineHost.Create();
        // An empty ps leaves the key out altogether, which is a different case from writing 0.
        string paid = ps == "" ? "" : ",\"ps\":" + ps;
        string text = kind == "piece"
            ? "{\"instances\":[{\"templateId\":\"straight\"" + paid + ",\"instanceConfig\":{}}]}"
            : "{\"props\":[{\"propId\":\"bench\",\"price\":120" + paid + ",\"packId\":\"homemade\"}]}";
        // The draft case also carries an empty published document, so the test shows that the
        // draft is the one opened.
        var bm = BuilderWorld.Open(host, draft ? Own(draft: text, published: "{}") : Own(published: text), false, download: true)!;
        Assert.Equal(draft, bm.IsWorkingOnDraft());
        // A prop costs what the catalogue says, not the 120 its document claims.
        int price = kind == "piece" ? bm.Pieces().Single().GetPrice() : CataloguePrice("bench");
        Assert.True(price > 0);
        Assert.Equal(reserved ? price : 0, WUXO.cashReservation);

        // A published piece with ps 0 counts as paid once opened, so even the ordinary export then
        // writes 1 for it.
        string unpaid = "\"ps\":" + (reserved ? 0 : 1);
        Assert.Contains(unpaid, bm.Export(false));
        Assert.DoesNotContain("\"ps\":0", bm.Export(true));
        // Exporting for publication also marks the builder's live props as paid, so the ordinary
        // export has to be checked before it.
        Assert.All(bm.GetPropConfigs(), p => Assert.Equal(1, p.ps));
    }

    [Fact]
    public void IsDirtyFollowsChangesAndAnOpenedDraftAlwaysCounts()
    {
        using var host = OfflineHost.Create();
        using (var w = new BuilderWorld(host))
        {
            Assert.False(w.Bm.IsDirty());
            // A name alone with no piece is nothing to save.
            w.Bm.SetRideName("Owl");
            Assert.False(w.Bm.IsDirty());
            w.Build("straight");
            Assert.True(w.Bm.IsDirty());
        }
        // A published ride opens clean, while the draft below counts as dirty although its text
        // equals the published one: the answer does not come from comparing the two.
        Assert.False(BuilderWorld.Open(host, Own(published: Pieces("straight")), false)!.IsDirty());
        var draft = BuilderWorld.Open(host, Own(draft: Pieces("straight"), published: Pieces("straight")), false)!;
        Assert.True(draft.IsDirty());
    }

    [Fact]
    public void OnlyTheOwnerOrADeviceHoldingTheDraftMayEdit()
    {
        using var w = new BuilderWorld();
        // The current ride is a static field, so it can be swapped without reopening the builder;
        // with no ride at all, editing is refused.
        BuilderManager._rideData = null;
        Assert.False(w.Bm.CanEdit());
        BuilderManager._rideData = Own();
        Assert.True(w.Bm.CanEdit());
        var other = new WUXO_RIDE_DATA { rideDataId = "ride-9", owner = "someone else", jsonDataDraft = "{}" };
        BuilderManager._rideData = other;
        Assert.False(w.Bm.CanEdit());
        // Draft text inside the ride data was not enough above; the draft must be in this device's
        // local cache.
        WUXO.CacheLocalDraftRideData(other);
        Assert.True(w.Bm.CanEdit());
    }

    [Fact]
    public void TheRideNeedsItsNewestPieceAndIsWorthItsPiecesSceneryAndProps()
    {
        using var w = new BuilderWorld();
        Assert.Equal((0, 0), (w.Bm.CalcMinContentVersion(), w.Bm.CalcRideValue()));
        // Versions are set on the templates before building. The ride needs the highest among its
        // built pieces, max(0, 2, 1) = 2, and the loop's 5 is ignored because it stays a preview.
        w.Template("straight").contentVersion = 0;
        w.Template("curve_right").contentVersion = 2;
        w.Template("slope_up").contentVersion = 1;
        w.Template("loop").contentVersion = 5;
        var pieces = new[] { w.Build("straight"), w.Build("curve_right", paidFor: false), w.Build("slope_up") };
        // The preview neither needs content nor adds value.
        w.Add("loop");
        w.Bm.AddProp(Prop(40, 1));
        w.Bm.AddProp(Prop(70, 0, id: "lamp"));
        Assert.Equal(2, w.Bm.CalcMinContentVersion());
        // Paid and unpaid props both add to the value, 40 + 70 = 110, while only the unpaid lamp
        // and the unpaid curve are reserved.
        Assert.Equal(pieces.Sum(p => p.GetPrice()) + 110, w.Bm.CalcRideValue());
        Assert.Equal(70 + pieces[1].GetPrice(), WUXO.cashReservation);
        w.Bm.RemoveProp(0);
        w.Bm.RemoveProp(0);
        // Removing index 0 moves the next prop down, so two calls empty the list; the third shows
        // that removing from an empty list changes nothing.
        w.Bm.RemoveProp(0);
        Assert.Equal(pieces[1].GetPrice(), WUXO.cashReservation);
    }

    [Fact]
    public void TheRideValueAndTheReservationStopAtTheIntRangeInsteadOfWrapping()
    {
        using var w = new BuilderWorld();
        w.Build("straight", paidFor: false);
        // Two props at int.MaxValue would wrap to -2 in plain int addition; both totals must stop
        // at int.MaxValue.
        w.Bm.AddProp(Prop(int.MaxValue, 0));
        w.Bm.AddProp(Prop(int.MaxValue, 0, id: "lamp"));
        Assert.Equal(int.MaxValue, w.Bm.CalcRideValue());
        Assert.Equal(int.MaxValue, WUXO.cashReservation);
        // A reservation wrapped below zero would raise the available cash above what the player
        // owns.
        Assert.True(WUXO.cashAmountAvailable <= WUXO.cashAmount);
        w.Bm.AddProp(Prop(int.MinValue, 0, id: "debt"));
        Assert.InRange(w.Bm.CalcRideValue(), 0, int.MaxValue);
    }

    /// <summary>
    /// An unknown template is skipped, pieces after the one that closes the ride are dropped, and
    /// ids match regardless of case. A missing ride name stays empty instead of becoming the
    /// default name.
    /// </summary>
    public static TheoryData<string, string[], string, bool> ImportCases => new()
    {
        // document, the pieces afterwards (a trailing * is a preview), the ride name, closed
        { Pieces("straight", "warp", "curve_right"), ["straight", "curve_right"], "", false },
        { Pieces([.. BuilderWorld.ClosingSequence, "straight", "straight"]), BuilderWorld.ClosingSequence, "", true },
        // The third drop leaves the building area: it stays a preview and the next entry replaces it.
        { Pieces("slope_down", "slope_down", "slope_down", "straight"), ["slope_down", "slope_down", "straight"], "", false },
        { Pieces("slope_down", "slope_down", "slope_down"), ["slope_down", "slope_down", "slope_down*"], "", false },
        { "{\"instances\":[{\"templateId\":\"STRAIGHT\"}],\"rideName\":\"\"}", ["straight"], "", false },
        { "{\"instances\":[{\"templateId\":\"straight\"}],\"rideName\":\"Owl\"}", ["straight"], "Owl", false },
    };

    [Theory]
    [MemberData(nameof(ImportCases))]
    public void ImportRebuildsWhatItCanAndKeepsTheNameAsWritten(string text, string[] pieces, string name, bool closed)
    {
        using var host = OfflineHost.Create();
        var bm = BuilderWorld.Open(host, Own(published: text), false)!;
        Assert.Equal(pieces, bm.Pieces().Select(p => p.GetTemplate()!.id + (p.IsPreview() ? "*" : "")));
        Assert.Equal((name, closed), (bm.GetRideName(), bm.IsRideLoopedToStart()));
        // Dropping entries during import does not count as a change by the player.
        Assert.False(bm.IsDirty());
        Assert.Equal(WUXViewMode.Editor, bm.GetViewMode());
    }

    [Theory]
    [InlineData(PerformanceGroup.LowEnd, false, 2)]
    [InlineData(PerformanceGroup.Medium, false, 6)]
    [InlineData(PerformanceGroup.HighEnd, false, 22)]
    [InlineData(PerformanceGroup.LowEnd, true, 24)]
    public void AnotherPlayersPropsAreCutToTheDeviceAndReserveNothing(PerformanceGroup group, bool own, int kept)
    {
        using var host = OfflineHost.Create();
        // Set before the ride is opened, because the props are cut while it loads.
        PerformanceCheck.result_group = group;
        var document = new PersistentData { rideName = "Garden" };
        var catalogue = WUXO.contentDB.propPacks.SelectMany(p => p.props).ToList();
        // Every catalogue prop goes in unpaid at a price of 10, so the sum expected below shows
        // that the player's own ride reserves catalogue prices.
        foreach (var prop in catalogue) document.props.Add(Prop(10, 0, prop.packId, prop.propId));
        var ride = Own(published: document.JsonExport());
        if (!own) ride.owner = "someone else";
        var bm = BuilderWorld.Open(host, ride, true, download: true)!;
        Assert.Equal(kept, bm.GetPropConfigs().Count);
        Assert.Equal(kept, bm.GetPropConfigs().Select(p => p.propId).Distinct().Count());
        Assert.Equal(own ? catalogue.Sum(p => p.price) : 0, WUXO.cashReservation);
        // The log line is matched to the letter and appears once, with the number kept, only for
        // another player's ride.
        Assert.Equal(own ? 0 : 1, host.Log.Count(l => l.Message == "@@@@@@@@PROPS LOADEDING... " + kept));
    }

    /// <summary>
    /// The scenery's bundle comes first, then the packs in order of first appearance. Scenery ids
    /// ignore case, and an empty bundle name, an unknown scenery or an unknown pack adds nothing.
    /// </summary>
    public static TheoryData<string, string[], string[]> BundleCases => new()
    {
        // scenery, prop packs, bundles needed
        { "forest", ["pack_nature", "pack_nature"], ["scenery_forest", "pack_nature"] },
        { "FOREST", ["pack_city", "pack_nature", "pack_city"], ["scenery_forest", "pack_city", "pack_nature"] },
        { "plain", ["nowhere", ""], [] },
        { "", [], [] },
        { "unknown", ["pack_fair"], ["pack_fair"] },
    };

    [Theory]
    [MemberData(nameof(BundleCases))]
    public void ARideNeedsItsSceneryBundleAndEachPackBundleOnce(string scenery, string[] packs, string[] bundles)
    {
        using var host = OfflineHost.Create();
        // The scenery templates are built by hand under the root name the builder uses, in place
        // of loading the whole scene, and they exist before the builder takes its first step.
        var root = new GameObject(BuilderManager.RootSceneryTemplatesName);
        AddScenery(root, "forest", "scenery_forest", 250);
        AddScenery(root, "plain", "", 0);
        AddScenery(root, BuilderManager.StockSceneryId, "", 0);
        var bm = new GameObject("BuilderManager").AddComponent<BuilderManager>();
        host.Step();
        var document = new PersistentData { scenery = scenery };
        // Priced at 0 and paid, so the ride value checked at the end comes from the scenery alone.
        foreach (var pack in packs) document.props.Add(Prop(0, 1, pack));
        Assert.Equal(bundles, BuilderManager.GetAllRequiredAssetBundleUrls(document));

        bm.SetScenery(scenery);
        bm.props = document.props;
        // The static method reads a document and this one the builder's live state; both must give
        // the same list in the same order.
        Assert.Equal(bundles, bm.GetAllRequiredAssetBundleUrls());
        Assert.Equal(bm.GetScenery() == "forest" ? 250 : 0, bm.CalcRideValue());
    }

    private static void AddScenery(GameObject root, string id, string bundle, int value)
    {
        var go = new GameObject(id);
        go.transform.SetParent(root.transform, false);
        var scenery = go.AddComponent<BundledScenery>();
        scenery.id = id;
        scenery.bundle = bundle;
        scenery.addedValue = value;
    }
}
