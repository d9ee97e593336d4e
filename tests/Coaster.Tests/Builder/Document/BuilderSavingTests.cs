/*
 * Drives the ride builder against an in-process cloud and checks what a draft save or a publish
 * leaves behind in the ride record, the wallet and the stored copy. A test starts its own
 * CloudWorld, signs in, opens a builder, and then goes through SaveDraft or Publish, which run the
 * host until a callback answers. The ride record, the cash and the reservation are static members
 * that the save itself changes, so a value needed for comparison is copied before the step that
 * alters it. Reads through cloud.Ok fetch the service's answer, to set against the builder's own
 * state.
 */
using Coaster.Engine;
using Coaster.Game;
using Coaster.Game.Builder;
using Coaster.Game.Framework;
using Coaster.Game.Online;
using Coaster.Game.Platform;
using Coaster.Tests.Backend;
using Coaster.Tests.Online;
using Coaster.Tests.Online.RideService;

namespace Coaster.Tests.Builder.Document;

/// <summary>Saving drafts and publishing through the builder against the real embedded backend.</summary>
public class BuilderSavingTests
{
    /// <summary>
    /// The query is lazy and runs only when the caller counts or enumerates it. A number to compare
    /// against later must therefore be taken with Count() at once, before the next save.
    /// </summary>
    private static IEnumerable<AnalyticsEvent> Events(CloudWorld cloud, string name) =>
        cloud.Host.Engine.Services.Get<AnalyticsRecorder>().Events.Where(e => e.Name == name);

    /// <summary>
    /// Builds the whole closing sequence as unpaid pieces, which is what gives the callers a
    /// reservation above zero. The assertion stops a test early if the sequence no longer ends at
    /// the start of the track.
    /// </summary>
    private static void LayClosingCircuit(BuilderWorld w)
    {
        foreach (var id in BuilderWorld.ClosingSequence) w.Build(id, paidFor: false);
        Assert.True(w.Bm.IsRideLoopedToStart());
    }

    /// <summary>Saves the draft and waits for its answer; a draft save never reports a failure.</summary>
    private static void SaveDraft(CloudWorld cloud, BuilderManager bm, bool clearReservations)
    {
        // Set only by the success callback. The failure callback ends the test instead, so
        // returning from this helper proves that the save was reported as done.
        bool saved = false;
        bm.SaveDraft(clearReservations, () => saved = true, e => Assert.Fail("a draft save reported " + e));
        // A refusal without a server call answers at once.
        Assert.True(saved || bm.IsSaving() && bm.IsLoadingOrSaving());
        Assert.True(cloud.Host.RunUntilReal(() => saved, 20), "the draft save never answered");
        Assert.False(bm.IsSaving());
    }

    /// <summary>
    /// Returns null when the publish succeeded and the reported error otherwise, so callers assert
    /// on the result instead of passing callbacks.
    /// </summary>
    private static WUXO_ERROR? Publish(CloudWorld cloud, BuilderManager bm, bool allowToList)
    {
        // A counter and not a flag, because success and failure both raise it: a publish that
        // answered twice, or in both ways, would show as 2.
        int answers = 0;
        WUXO_ERROR? error = null;
        bm.BuildRide(allowToList, () => answers++, e => { error = e; answers++; });
        // The answer may come before BuildRide returns; if it has not, the manager must already
        // say that it is saving.
        Assert.True(answers > 0 || bm.IsSaving());
        Assert.True(cloud.Host.RunUntilReal(() => answers > 0, 20), "the publish never answered");
        // One more step after the first answer gives a surplus callback the chance to arrive
        // before the count is checked.
        cloud.Host.Step();
        Assert.Equal(1, answers);
        Assert.False(bm.IsSaving());
        return error;
    }

    [Fact]
    public async Task ADraftIsStoredAndOneTheServiceRefusesGoesToTheLocalCacheReportedSaved()
    {
        await using var cloud = await CloudWorld.Start(TransportKind.InProcess);
        cloud.WuxoSignIn();
        // The document as the core writes it: no screen sliders applying their values.
        using var w = new BuilderWorld(cloud.Host, screens: false);
        LayClosingCircuit(w);
        w.Bm.SetRideName("Night Owl");
        // Copied now because the first save is made without clearing reservations and must leave
        // this amount as it is.
        int reserved = WUXO.cashReservation;
        Assert.True(reserved > 0);

        SaveDraft(cloud, w.Bm, false);
        var ride = BuilderManager._rideData!;
        string id = ride.rideDataId;
        // A stored ride must carry a lasting id, so both an empty id and one with the temporary
        // prefix count as failure.
        Assert.False(string.IsNullOrEmpty(id) || id.StartsWith(WUXO.TempIdPrefix, StringComparison.Ordinal));
        Assert.Equal((w.Bm.Export(false), "Night Owl", 0L), (ride.jsonDataDraft, ride.name, ride.minCompatibility));
        Assert.Equal([BuilderManager.StockSceneryId], ride.contentTags);
        var output = BuilderManager.GetWUXOutput()!;
        Assert.Equal((true, false), (output.wasChanged, output.wasCached));
        Assert.Single(Events(cloud, "wux_saveDraft"));
        Assert.Equal(reserved, WUXO.cashReservation);
        // Reads the ride back through the service, which shows that the draft text was stored and
        // not just set on the builder's record.
        Assert.Equal(ride.jsonDataDraft, cloud.Ok<WUXO_RIDE_DATA>((ok, fail) => WUXO.GetRideData(id, ok, fail)).jsonDataDraft);

        // Out of reach, the service keeps the draft on the device itself and reports it saved.
        cloud.Transport!.Unreachable = true;
        // The helper fails on any reported error, so passing here already shows that an
        // unreachable service still counts as a successful save.
        SaveDraft(cloud, w.Bm, false);
        Assert.True(WUXO.IsDraftRideCached(id));
        // The draft is in the device's cache, yet the flag stays false. It turns true further
        // down, where the service is reachable but refuses the draft.
        Assert.False(BuilderManager.o_wasCached);
        cloud.Transport.Unreachable = false;

        // Another device publishes the ride later: this device's copy is now older than the server's.
        cloud.Host.StepSeconds(2);
        var elsewhere = cloud.Ok<WUXO_RIDE_DATA>((ok, fail) => WUXO.GetRideData(id, ok, fail));
        // The short text "{}" is easy to recognise: if it is still the ride's jsonData at the end,
        // the refused draft did not overwrite the other device's publish.
        cloud.Ok<WUXO_RIDE_DATA>((ok, fail) => WUXO.BuildRide(elsewhere, "{}", ok, fail));
        WUXO.CacheLocalDraftRideData(BuilderManager._rideData!);
        // The extra prop changes the exported document, so finding that export in the cache later
        // proves that the refused save wrote it, not the caching call above.
        w.Bm.AddProp(new WUXO_CONTENT_PROP { propId = "lamp", price = 30, ps = 0, packId = "homemade" });
        // Count() fixes the number here; the refused save must not add another draft event to it.
        int saves = Events(cloud, "wux_saveDraft").Count();

        // Passing true asks for the reservations to be released, and they must drop to zero even
        // though the draft reaches only the local cache.
        SaveDraft(cloud, w.Bm, true);
        output = BuilderManager.GetWUXOutput()!;
        Assert.Equal((true, true), (output.wasChanged, output.wasCached));
        Assert.Equal(w.Bm.Export(false), WUXO.ReadLocalDraftRideData(id)!.jsonDataDraft);
        Assert.Equal("{}", cloud.Ok<WUXO_RIDE_DATA>((ok, fail) => WUXO.GetRideData(id, ok, fail)).jsonData);
        Assert.Equal(0, WUXO.cashReservation);
        Assert.Equal(saves, Events(cloud, "wux_saveDraft").Count());
    }

    [Fact]
    public async Task APublishPaysStoresTheValueAndCountsOnlyANewListing()
    {
        await using var cloud = await CloudWorld.Start(TransportKind.InProcess);
        cloud.WuxoSignIn();
        // The wallet before anything is built; the publish is expected to lower it by precisely
        // the amount reserved.
        int cash = WUXO.cashAmount;
        using var w = new BuilderWorld(cloud.Host, screens: false);
        LayClosingCircuit(w);
        w.Bm.AddProp(new WUXO_CONTENT_PROP { propId = "bench", price = 150, ps = 0, packId = "homemade" });
        // Taken after the bench is added, so it covers the unpaid pieces and the bench's 150
        // together.
        int reserved = WUXO.cashReservation;

        Assert.Null(Publish(cloud, w.Bm, true));
        var ride = BuilderManager._rideData!;
        Assert.True(ride.listed && ride.allowListing);
        Assert.Equal((w.Bm.CalcRideValue(), 0L), (ride.rideValue, ride.minCompatibility));
        Assert.Equal([BuilderManager.StockSceneryId], ride.contentTags);
        // A publish moves the ride from one text to the other: jsonData takes the Export(true)
        // form and the draft text is emptied.
        Assert.Equal((w.Bm.Export(true), ""), (ride.jsonData, ride.jsonDataDraft));
        Assert.DoesNotContain("\"ps\":0", ride.jsonData);
        // The reservation becomes a payment. If 500 of 2000 were reserved, the wallet would end at
        // 1500 with nothing reserved.
        Assert.Equal((cash - reserved, 0), (WUXO.cashAmount, WUXO.cashReservation));
        Assert.Equal((true, false), (BuilderManager.o_wasChanged, BuilderManager.o_wasCached));
        Assert.Single(Events(cloud, "wux_buildRide"));
        Assert.Single(Events(cloud, "wux_publishNewRide"));
        Assert.Equal(1, DoneThatAPI.GetDoneCount(BuilderManager.DoneCreate));
        var saved = Assert.Single(Events(cloud, "wux_saveRide"));
        Assert.Equal((1, true), ((int)saved.Data["count"], (bool)saved.Data["new"]));

        // Publishing the listed ride again is no new ride.
        w.Bm.SetRideName("Owl II");
        Assert.Null(Publish(cloud, w.Bm, true));
        // The recorder still holds the first publish's events, so a single one here means that the
        // second publish added none.
        Assert.Single(Events(cloud, "wux_publishNewRide"));
        Assert.Equal(1, DoneThatAPI.GetDoneCount(BuilderManager.DoneCreate));
        // Both publishes have logged this event, so the last one belongs to the republish: its
        // count stays at 1 and it is not marked as new.
        saved = Events(cloud, "wux_saveRide").Last();
        Assert.Equal((1, false), ((int)saved.Data["count"], (bool)saved.Data["new"]));
        Assert.Equal("Owl II", cloud.Ok<WUXO_RIDE_DATA>((ok, fail) => WUXO.GetRideData(ride.rideDataId, ok, fail)).name);
    }

    /// <summary>
    /// Runs one publish that fails for want of a connection and one that fails for want of cash,
    /// because both must leave the builder in the same state.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task AFailedPublishKeepsTheBuildersFieldsClearsTheFlagsAndGivesThePropsTheirPaidStateBack(bool unreachable)
    {
        await using var cloud = await CloudWorld.Start(TransportKind.InProcess);
        cloud.WuxoSignIn();
        using var w = new BuilderWorld(cloud.Host);
        w.Build("straight", paidFor: false);
        w.Bm.SetRideName("Too Dear");
        // A prop that is already paid stands beside the unpaid one, so the [1, 0] expected below
        // shows that each prop gets its own state back rather than one value for both.
        w.Bm.AddProp(new WUXO_CONTENT_PROP { propId = "old", price = 40, ps = 1, packId = "homemade" });
        // Out of reach, or dearer than the wallet.
        w.Bm.AddProp(new WUXO_CONTENT_PROP { propId = "statue", price = unreachable ? 10 : WUXO.cashAmount + 1, ps = 0, packId = "homemade" });
        int reserved = WUXO.cashReservation;
        // Both flags are raised beforehand; otherwise finding them false after the failure would
        // not show that the publish clears them.
        BuilderManager.o_wasChanged = BuilderManager.o_wasCached = true;
        cloud.Transport!.Unreachable = unreachable;

        var error = Publish(cloud, w.Bm, false);
        Assert.NotNull(error);
        // Only the wallet case has a fixed code and text to compare. The unreachable case just has
        // to report some error.
        if (!unreachable) Assert.Equal((WUXO.InsufficientCurrency, "Insuffucient Currency"), (error.errorCode, error.error));
        var ride = BuilderManager._rideData!;
        Assert.Equal(("Too Dear", false, 0L, w.Bm.CalcRideValue()), (ride.name, ride.allowListing, ride.minCompatibility, ride.rideValue));
        Assert.Equal([BuilderManager.StockSceneryId], ride.contentTags);
        Assert.Equal("", ride.jsonData);
        Assert.Equal((false, false), (BuilderManager.o_wasChanged, BuilderManager.o_wasCached));
        Assert.Equal([1, 0], w.Bm.GetPropConfigs().Select(p => p.ps));
        // A failed publish neither charges nor releases anything, so the props and the piece stay
        // reserved at the same total.
        Assert.Equal(reserved, WUXO.cashReservation);
        Assert.Empty(Events(cloud, "wux_buildRide"));
        // A draft saved afterwards keeps the unpaid prop unpaid.
        cloud.Transport.Unreachable = false;
        SaveDraft(cloud, w.Bm, false);
        // The statue was added second, hence index 1. Its price is read from the builder because
        // it is 10 in one case and one more than the wallet in the other. The match also depends
        // on the order in which the keys are written.
        Assert.Contains("\"propId\":\"statue\",\"title\":\"\",\"icon\":\"\",\"price\":" + w.Bm.GetPropConfigs()[1].price + ",\"ps\":0", BuilderManager._rideData!.jsonDataDraft);
    }

    /// <summary>The price three props of a document claim and their id, imported into the open builder or opened as a stored draft.</summary>
    public static TheoryData<string, string, bool> DocumentPrices()
    {
        // Six claims in two ways of opening make twelve cases. They cover a negative price, zero,
        // both ends of the int range, an ordinary wrong price, and an id the catalogue does not
        // have. Three props at 2147483647 would overflow an int sum if the claimed price were
        // used.
        var data = new TheoryData<string, string, bool>();
        foreach (bool stored in new[] { false, true })
            foreach (var (price, id) in new[] { ("-100000", "pine"), ("0", "pine"), ("2147483647", "pine"), ("-2147483648", "pine"), ("77", "pine"), ("-100000", "unicorn") })
                data.Add(price, id, stored);
        return data;
    }

    [Theory]
    [MemberData(nameof(DocumentPrices))]
    public async Task APropCostsWhatTheCatalogueSaysWhateverItsDocumentClaims(string price, string propId, bool stored)
    {
        await using var cloud = await CloudWorld.Start(TransportKind.InProcess);
        cloud.WuxoSignIn();
        // The wallet and the part of it not yet reserved are kept apart: opening the document may
        // lower only the second, and the publish lowers the first.
        int cash = WUXO.cashAmount, available = WUXO.cashAmountAvailable;
        string prop = "{\"propId\":\"" + propId + "\",\"title\":\"Free\",\"price\":" + price + ",\"ps\":0,\"packId\":\"pack_city\"}";
        string text = "{\"rideName\":\"Priced\",\"props\":[" + string.Join(",", Enumerable.Repeat(prop, 3)) + "]}";
        // An imported text needs a builder that is already open. A stored one leaves this null,
        // and the next line opens the ride with the text as its draft.
        using var world = stored ? null : new BuilderWorld(cloud.Host, screens: false);
        var bm = world?.Bm ?? BuilderWorld.Open(cloud.Host, new WUXO_RIDE_DATA { owner = qvCloud.CloudUserId(), jsonDataDraft = text }, false, download: true)!;
        if (world is not null)
        {
            // The player's own ride: its unpaid props reserve their price.
            BuilderManager._rideData = new WUXO_RIDE_DATA { owner = qvCloud.CloudUserId() };
            Assert.True(bm.TryImport(text, true, out _, out _));
        }

        // Null for an id outside the catalogue. Such props are expected to be dropped, so each is
        // 0 and the ride must be worth nothing and publish for free.
        var known = WUXO.contentDB.propPacks.SelectMany(p => p.props).FirstOrDefault(p => p.propId == propId);
        int each = known?.price ?? 0;
        Assert.Equal(known is null ? 0 : 3, bm.GetPropConfigs().Count);
        // For an unknown id the list is empty and the lambda never runs, so known is not
        // dereferenced while null. For a known id the title "Free" must also have given way to the
        // catalogue's.
        Assert.All(bm.GetPropConfigs(), p => Assert.Equal((known!.price, known.packId, known.title, 0), (p.price, p.packId, p.title, p.ps)));
        Assert.Equal(3 * each, bm.CalcRideValue());
        Assert.Equal(available - 3 * each, WUXO.cashAmountAvailable);

        Assert.Null(Publish(cloud, bm, false));
        Assert.Equal((cash - 3 * each, 0), (WUXO.cashAmount, WUXO.cashReservation));
        Assert.Equal(3 * each, BuilderManager._rideData!.rideValue);
        // The server's wallet agrees with the local one.
        cloud.Restart();
        cloud.WuxoSignIn();
        Assert.Equal(cash - 3 * each, WUXO.cashAmount);
    }

    [Fact]
    public async Task APropAddedAgainAfterAPublishIsChargedAgain()
    {
        await using var cloud = await CloudWorld.Start(TransportKind.InProcess);
        cloud.WuxoSignIn();
        int cash = WUXO.cashAmount;
        using var w = new BuilderWorld(cloud.Host);
        var ui = EngineObject.FindObjectOfType<UIBuilderManager>()!;
        var pine = WUXO.contentDB.propPacks.SelectMany(p => p.props).First(p => p.propId == "pine");
        for (int published = 1; published <= 2; published++)
        {
            ui.OnClickAddProp(pine);
            // On the second pass the ride holds one paid pine and one unpaid, so the reservation
            // is again a single price. Had the first publish marked the catalogue's record paid,
            // the new prop would start out paid and reserve nothing.
            Assert.Equal(pine.price, WUXO.cashReservation);
            Assert.Null(Publish(cloud, w.Bm, false));
            Assert.Equal(cash - published * pine.price, WUXO.cashAmount);
            // Publishing marks the ride's own records paid, never the catalogue's.
            Assert.Equal(0, pine.ps);
        }
        Assert.Equal([1, 1], w.Bm.GetPropConfigs().Select(p => p.ps));
    }

    [Fact]
    public async Task ANewPlayersDraftIsPublishedFromTheNextLaunchAndPaidForByTheWallet()
    {
        await using var cloud = await CloudWorld.Start(TransportKind.InProcess, viaCommandLine: true);

        // First launch: build the ride, save it as a draft, leave.
        cloud.WuxoSignIn();
        int cash = WUXO.cashAmount;
        string draft;
        int price;
        using (var w = new BuilderWorld(cloud.Host))
        {
            // The player sets each piece's engine power before building it.
            foreach (var id in BuilderWorld.ClosingSequence)
            {
                var piece = w.Add(id);
                w.Set(piece, TrackTemplate.STANDARD_PROP_SPEED, 0.7f);
                w.Bm.BuildCurrentInstance(false);
            }
            Assert.True(w.Bm.IsRideLoopedToStart());
            w.Bm.SetRideName("First Light");
            // The text and the price are kept in locals because the builder is disposed before the
            // second launch compares against them.
            draft = w.Bm.Export(false);
            price = w.Bm.CalcRideValue();
            Assert.Equal(price, WUXO.cashReservation);
            SaveDraft(cloud, w.Bm, true);
            w.Bm.ExitWUX();
            // Leaving the builder takes a number of steps, so the menu must be the active scene
            // before the world is disposed and the cloud restarted.
            Assert.True(cloud.Host.RunUntil(() => SceneManager.GetActiveScene().name == SceneNames.Menu, 300));
        }
        cloud.Restart();

        // Second launch: the draft is among the player's rides; it opens for editing as it was saved and is published.
        var mine = cloud.Ok<WUXO_RIDE_LIST>((ok, fail) => WUXO.GetRidesUserOwned(true, ok, fail));
        var stored = Assert.Single(mine.rides).data!;
        Assert.Equal((draft, ""), (stored.jsonDataDraft, stored.jsonData));
        var bm = BuilderWorld.Open(cloud.Host, stored, false)!;
        Assert.True(bm.IsWorkingOnDraft() && bm.CanEdit());
        Assert.Equal(draft, bm.Export(false));
        // The earlier save released the reservation, so this amount comes from opening the draft
        // again with its pieces still unpaid.
        Assert.Equal(price, WUXO.cashReservation);
        Assert.Null(Publish(cloud, bm, true));
        // The payment goes out without waiting for its answer and may land after a wallet read sent just behind it.
        var paidBy = DateTime.UtcNow.AddSeconds(5);
        // Refreshes at least once and then until the expected amount shows or the time is up.
        // Running out of time does not fail here; the assertion after the loop does that.
        do cloud.Ok((ok, fail) => WUXO.RefreshCurrencies(ok, fail));
        while (WUXO.cashAmount != cash - price && DateTime.UtcNow < paidBy);
        Assert.Equal(cash - price, WUXO.cashAmount);
        cloud.Restart();

        // Third launch: the wallet is lower by the ride's price.
        cloud.WuxoSignIn();
        Assert.Equal(cash - price, WUXO.cashAmount);
        var published = Assert.Single(cloud.Ok<WUXO_RIDE_LIST>((ok, fail) => WUXO.GetRidesUserOwned(true, ok, fail)).rides).data!;
        Assert.Equal(("", "First Light", price), (published.jsonDataDraft, published.name, published.rideValue));
        Assert.DoesNotContain("\"ps\":0", published.jsonData);
    }
}
