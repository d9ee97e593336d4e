using Coaster.Engine;
using Coaster.Game.Online;
using Coaster.Game.Widgets;
using Coaster.Tests.Online.RideService;
using static Coaster.Tests.Widgets.MenuWorld;
using static Coaster.Tests.Widgets.WidgetWorld;

namespace Coaster.Tests.Widgets;

/// <summary>The menus' own-ride roads: the process cache, the fetch, the cached drafts when it fails, and the legacy store carried over.</summary>
public class OwnRidesTests
{
    [Fact]
    public async Task OwnRidesAreFetchedThenCachedAndAFailedFetchAnswersWithTheCachedDraftsUncached()
    {
        await using var w = await SignedIn();
        var menu = Menu<DashboardBase>(w);
        WuxoRideListTests.Publish(w, "Loop");
        var first = w.Ok<WUXO_RIDE_LIST>((ok, fail) => menu.GetRidesUserOwned(ok, fail));
        Assert.Equal(["Loop"], Names(first));
        Assert.Same(first, menu.GetLoadedUserRides());
        Assert.Equal(-1, menu.GetLoadedUserRidesCount());

        // Cached: answered before the call returns, nothing sent.
        int calls = w.Transport!.Calls.Count;
        var again = new List<WUXO_RIDE_LIST>();
        menu.GetRidesUserOwned(again.Add, null);
        Assert.Same(first, Assert.Single(again));
        Assert.Equal(calls, w.Transport.Calls.Count);

        // Out of reach with no drafts: the failure comes through.
        DashboardBase.ClearCacheUserRides();
        w.IdleOut();
        w.Transport.Unreachable = true;
        w.Fails<WUXO_RIDE_LIST>((ok, fail) => menu.GetRidesUserOwned(ok, fail));

        // With a draft on the device it answers with the drafts, which are not cached.
        WUXO.CacheLocalDraftRideData(new WUXO_RIDE_DATA { name = "Kept", jsonDataDraft = "{}" });
        var drafts = w.Ok<WUXO_RIDE_LIST>((ok, fail) => menu.GetRidesUserOwned(ok, fail));
        Assert.Equal(["Kept"], Names(drafts));
        Assert.Equal("Kept", drafts.rides[0].data!.name);
        Assert.Null(menu.GetLoadedUserRides());
    }

    /// <param name="HangingSave">The save that never answers: the menu is left while it runs.</param>
    public sealed record LegacyCase(string Name, string? Store, int FailingSave, int HangingSave,
        string[] ServerAfterFirst, string[] StoreAfterFirst, bool FirstAnswers, string[] ServerAfterSecond, string[] StoreAfterSecond, int Warnings)
    {
        public override string ToString() => Name;
    }

    private static string Store(params string[] names) => new WUXLocalStorage
    {
        rides = names.Select((n, i) => new RideData { id = i + 1, name = n, data = "{\"rideName\":\"" + n + "\"}" }).ToList(),
        id = names.Length + 1,
    }.JsonExport();

    public static TheoryData<LegacyCase> LegacyCases() => new(
        new LegacyCase("three rides saved", Store("A", "B", "C"), -1, -1, ["A", "B", "C"], [], true, ["A", "B", "C"], [], 0),
        // Ride A was stored and left the store: the next request carries B and C only, so nothing is stored twice.
        new LegacyCase("the second save failing", Store("A", "B", "C"), 1, -1, ["A"], ["B", "C"], false, ["A", "B", "C"], [], 0),
        new LegacyCase("the menu left after ride 1", Store("A", "B", "C"), -1, 1, ["A"], ["B", "C"], false, ["A", "B", "C"], [], 0),
        // Reported once however often it is read, and left for whoever can read it.
        new LegacyCase("a damaged entry", "{\"rides\":[{\"id\":", -1, -1, [], ["(kept)"], true, [], ["(kept)"], 1),
        new LegacyCase("an empty store", Store(), -1, -1, [], ["(kept)"], true, [], ["(kept)"], 0),
        new LegacyCase("no store", null, -1, -1, [], [], true, [], [], 0));

    [Theory]
    [MemberData(nameof(LegacyCases))]
    public async Task TheLegacyStoreIsCarriedOverOnceRideByRide(LegacyCase c)
    {
        await using var w = await SignedIn();
        if (c.Store is not null) Preferences.SetString(WUXLocalStorage.PrefKey, c.Store);
        var menu = Menu<DashboardBase>(w);
        int saves = 0;
        menu.saveRideDraft = (ride, json, ok, fail) =>
        {
            int at = saves++;
            if (at == c.FailingSave) fail?.Invoke(new WUXO_ERROR(-5, "refused"));
            else if (at != c.HangingSave) WUXO.SaveRideDraft(ride, json, ok, fail);
        };
        WUXO_RIDE_LIST? answer = null;
        WUXO_ERROR? error = null;
        menu.GetRidesUserOwned(l => answer = l, e => error = e);
        if (c.HangingSave >= 0)
        {
            Assert.True(w.Host.RunUntilReal(() => saves > c.HangingSave, 20));
            EngineObject.Destroy(menu.gameObject);
            w.Host.StepSeconds(0.3);
        }
        else Assert.True(w.Host.RunUntilReal(() => answer is not null || error is not null, 20));
        w.Host.Step();

        Assert.Equal(c.FirstAnswers, answer is not null);
        if (c.FailingSave >= 0) Assert.Equal(-5, error!.errorCode);
        if (c.FirstAnswers) Assert.Equal(c.ServerAfterFirst, Names(answer!).Order(StringComparer.Ordinal));
        Assert.Equal(c.ServerAfterFirst, ServerRides(w));
        Assert.Equal(c.StoreAfterFirst, StoredNames(c.Store));
        // The carried rides are drafts with their name and document only.
        if (c.ServerAfterFirst.Length > 0)
        {
            var stored = w.Ok<WUXO_RIDE_LIST>((ok, fail) => WUXO.GetRidesUserOwned(false, ok, fail)).rides.First(r => r.name == "A");
            var ride = w.Ok<WUXO_RIDE_DATA>((ok, fail) => WUXO.GetRideData(stored.rideDataId, ok, fail));
            Assert.Equal(("{\"rideName\":\"A\"}", ""), (ride.jsonDataDraft, ride.jsonData));
        }

        // A second request, by a new menu: what is left is carried, nothing twice.
        DashboardBase.ClearCacheUserRides();
        var next = Menu<DashboardBase>(w);
        w.Ok<WUXO_RIDE_LIST>((ok, fail) => next.GetRidesUserOwned(ok, fail));
        Assert.Equal(c.ServerAfterSecond, ServerRides(w));
        Assert.Equal(c.StoreAfterSecond, StoredNames(c.Store));
        Assert.Equal(c.Warnings, w.Host.Log.Count(l => l.Message.Contains("legacy ride store", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task TwoReadsAtOnceCarryTheLegacyStoreOverOnceAndBothAreAnswered()
    {
        await using var w = await SignedIn();
        Preferences.SetString(WUXLocalStorage.PrefKey, Store("A", "B"));
        var menu = Menu<DashboardBase>(w);
        var answers = new List<WUXO_RIDE_LIST>();
        // As a page listing the rides while the menu counts them for its badge.
        menu.GetRidesUserOwned(answers.Add, null);
        menu.GetRidesUserOwned(answers.Add, null);
        Assert.True(w.Host.RunUntilReal(() => answers.Count == 2, 20));
        Assert.Same(answers[0], answers[1]);
        Assert.Equal(["A", "B"], ServerRides(w));
        Assert.Equal(["A", "B"], Names(answers[0]).Order(StringComparer.Ordinal));
        Assert.False(Preferences.HasKey(WUXLocalStorage.PrefKey));

        // Out of reach, both hear of the failure, and a later read starts afresh.
        DashboardBase.ClearCacheUserRides();
        w.IdleOut();
        w.Transport!.Unreachable = true;
        var errors = new List<WUXO_ERROR>();
        menu.GetRidesUserOwned(null, errors.Add);
        menu.GetRidesUserOwned(null, errors.Add);
        Assert.True(w.Host.RunUntilReal(() => errors.Count == 2, 20));
        w.Transport.Unreachable = false;
        Assert.Equal(["A", "B"], Names(w.Ok<WUXO_RIDE_LIST>((ok, fail) => menu.GetRidesUserOwned(ok, fail))).Order(StringComparer.Ordinal));
    }

    /// <summary>What the preference still holds: the names left, or "(kept)" for an entry that stayed as it was written.</summary>
    private static string[] StoredNames(string? written)
    {
        if (!Preferences.HasKey(WUXLocalStorage.PrefKey)) return [];
        string now = Preferences.GetString(WUXLocalStorage.PrefKey);
        if (now == written) return ["(kept)"];
        var store = new WUXLocalStorage();
        store.JsonImport(now);
        return store.rides.Select(r => r.name ?? "").ToArray();
    }
}
