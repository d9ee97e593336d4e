namespace Coaster.Game.Online;

public static partial class WUXO
{
    public const string StatsEntityType = "wuxRTStats";

    /// <summary>Asks the server to add to the ride's counters (each -1, 0 or 1); the reply is not read.</summary>
    public static void RegisterRTStats(string rideId, int views, int viewsFav, int fav, Action? succeeded, Action<WUXO_ERROR>? failed) =>
        SignIn(() => qvCloud.RunServerScript("wuxRegisterRTStats",
            [new("rideDataId", rideId), new("view", views), new("viewFav", viewsFav), new("fav", fav)],
            _ => succeeded?.Invoke(), f => failed?.Invoke(new WUXO_ERROR(f))), failed);

    /// <summary>Counts one view of the ride, from the favourites list or not.</summary>
    public static void PostRideView(string rideId, bool isFromFavs, Action? succeeded, Action<WUXO_ERROR>? failed) =>
        RegisterRTStats(rideId, 1, isFromFavs ? 1 : 0, 0, succeeded, failed);

    /// <summary>
    /// The server's counters of one ride. Only the counter type is asked for: any player can index an entity of
    /// their own under another's ride id, and that must not pass for the ride's counters.
    /// </summary>
    public static void GetRideDataRTStats(string rideId, Action<WUXO_REALTIME_STATS>? succeeded, Action<WUXO_ERROR>? failed) =>
        SignIn(() => qvCloud.GetGlobalDataListByIndexType(rideId, StatsEntityType, 1, r =>
        {
            if (r.resultList is not { Count: > 0 } texts)
            {
                failed?.Invoke(new WUXO_ERROR(ClientError, "Expected data not available"));
                return;
            }
            var stats = new WUXO_REALTIME_STATS();
            stats.TryImportJson(texts[0], "counters of " + rideId);
            succeeded?.Invoke(stats);
        }, f => failed?.Invoke(new WUXO_ERROR(f))), failed);

    /// <summary>Copies the read counters into the ride's record and rescores it; the claim saves it later.</summary>
    public static void CommitRideStats(WUXO_RIDE_REF r)
    {
        var data = r.data!;
        if (r.stats is { } stats)
        {
            data.commitedViewsTotal = ToInt64(stats.viewsTotal);
            data.commitedViewsFavs = ToInt64(stats.viewsFav);
            data.commitedFavs = ToInt64(stats.favs);
        }
        data.rideScore = CalcRideScore(data);
    }

    // Truncation toward zero, saturating; not-a-number reads as 0.
    private static long ToInt64(double d) => double.IsNaN(d) ? 0 : d >= long.MaxValue ? long.MaxValue : d <= long.MinValue ? long.MinValue : (long)d;

    private static int ToInt32(double d) => double.IsNaN(d) ? 0 : d >= int.MaxValue ? int.MaxValue : d <= int.MinValue ? int.MinValue : (int)d;

    /// <summary>
    /// The ride's score for the top list: about value / 200 below 100 committed views, else about
    /// 5 x value x favourites / (views not from the favourites list). The precisions are part of the rule.
    /// </summary>
    public static int CalcRideScore(WUXO_RIDE_DATA rideData)
    {
        const double tenth = 0.10000000149011612; // 0.1f widened
        long v = rideData.commitedViewsTotal;
        long f = rideData.commitedFavs;
        long vf = rideData.commitedViewsFavs;
        double w = (double)((float)rideData.rideValue / 100000f);
        double score;
        if (v < 100)
        {
            if (v <= 0) return 0;
            score = w * tenth * 5000.0;
        }
        else
        {
            double favs = f > 0 ? f : tenth;
            double d = v - vf;
            score = favs / d * 100.0 * w * 5000.0;
        }
        int result = ToInt32(score);
        if (rideData.name.ToLowerInvariant() == "my roller coaster") result /= 2;
        return result;
    }
}
