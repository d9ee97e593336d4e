/*
 * Checks how a ride's view and favourite counters become a score and how they read back from the
 * backend. Two tests work on plain data objects: CalcRideScore computes from the committed
 * counters, and CommitRideStats first copies realtime counters into the ride, then scores it. The
 * last test runs a whole world, where one device publishes and another views the ride and adds it
 * to its favourites.
 */
using Coaster.Game.Online;
using Coaster.Tests.Backend;

namespace Coaster.Tests.Online.RideService;

public class WuxoStatsTests
{
    /// <summary>
    /// Without views the score is 0; below 100 views, or without favourites, it is rideValue / 200.
    /// The other rows multiply that by 1000 * favs / (views - viewsFav): 40000 / 200 = 200, times
    /// 3000 / 100, is 6000. Equal view counts give int.MaxValue, or 0 if the ride is worth 0, and a
    /// negative difference gives a negative score. The name "My Roller COASTER" halves 501 to 250.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 100000, "Loop", 0)]
    [InlineData(0, 0, 0, 100000, "my roller coaster", 0)]
    [InlineData(-5, 0, 0, 100000, "Loop", 0)]
    [InlineData(50, 0, 0, 20000, "Loop", 100)]
    [InlineData(99, 0, 7, 20000, "Loop", 100)]
    [InlineData(100, 0, 0, 100000, "Loop", 500)]
    [InlineData(150, 50, 3, 40000, "Loop", 6000)]
    [InlineData(150, 150, 3, 40000, "Loop", int.MaxValue)]
    [InlineData(150, 150, 3, 0, "Loop", 0)]
    [InlineData(50, 0, 0, 100201, "Loop", 501)]
    [InlineData(50, 0, 0, 100201, "My Roller COASTER", 250)]
    [InlineData(100, 300, 3, 40000, "Loop", -3000)]
    public void TheScoreFollowsViewsFavouritesAndValue(long views, long viewsFav, long favs, int value, string name, int score)
    {
        var ride = new WUXO_RIDE_DATA { commitedViewsTotal = views, commitedViewsFavs = viewsFav, commitedFavs = favs, rideValue = value, name = name };
        Assert.Equal(score, WUXO.CalcRideScore(ride));
    }

    [Fact]
    public void CommittingCopiesTheCountersTruncatedAndRescores()
    {
        // No realtime stats are attached yet, so the counters stay and only the score changes: 7
        // views of a ride worth 40000 give 200.
        var data = new WUXO_RIDE_DATA { rideValue = 40000, commitedViewsTotal = 7, commitedFavs = 1, commitedViewsFavs = 2, rideScore = -1 };
        var r = new WUXO_RIDE_REF { data = data };
        WUXO.CommitRideStats(r);
        Assert.Equal((7L, 1L, 2L, 200), (data.commitedViewsTotal, data.commitedFavs, data.commitedViewsFavs, data.rideScore));

        // Rounding instead of truncating would make 3.5 favourites 4 and the score 8000.
        r.stats = new WUXO_REALTIME_STATS { viewsTotal = 150.9, viewsFav = 50.99, favs = 3.5 };
        WUXO.CommitRideStats(r);
        Assert.Equal((150L, 3L, 50L, 6000), (data.commitedViewsTotal, data.commitedFavs, data.commitedViewsFavs, data.rideScore));
    }

    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task ARidesCountersReadBackByItsIdAndTypeOnly(TransportKind kind)
    {
        await using var w = await CloudWorld.Start(kind, synchronous: true);
        w.WuxoSignIn();
        var ride = WuxoRideListTests.Publish(w, "Loop");
        var unlisted = WuxoRideListTests.Publish(w, "Quiet", allowListing: false);
        w.NewDevice();
        w.WuxoSignIn();
        w.Ok((ok, fail) => WUXO.PostRideView(ride.rideDataId, true, ok, fail));
        // The script's arguments travel as a JSON string inside the request's JSON, hence the
        // escaped quotes.
        Assert.Contains(w.Transport!.JsonOf("runScript"), j => j.Contains("\\\"view\\\": 1,\\\"viewFav\\\": 1,\\\"fav\\\": 0"));
        w.Ok((ok, fail) => WUXO.AddRideToFavs(ride, ok, fail));

        var stats = w.Ok<WUXO_REALTIME_STATS>((ok, fail) => WUXO.GetRideDataRTStats(ride.rideDataId, ok, fail));
        Assert.Equal((ride.rideDataId, 2.0, 1.0, 1.0), (stats.rideDataId, stats.viewsTotal, stats.viewsFav, stats.favs));
        var query = w.Transport.JsonOf("listEntities").Last();
        Assert.Contains("wuxRTStats", query);
        Assert.Contains(ride.rideDataId, query);

        var none = w.Fails<WUXO_REALTIME_STATS>((ok, fail) => WUXO.GetRideDataRTStats(unlisted.rideDataId, ok, fail));
        Assert.Equal((1000000, "Expected data not available"), (none.errorCode, none.error));
    }
}
