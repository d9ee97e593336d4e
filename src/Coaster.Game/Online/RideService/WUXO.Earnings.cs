using System.Globalization;
using Coaster.Engine;

namespace Coaster.Game.Online;

public static partial class WUXO
{
    public const string LastEarningsClaim = "lastEarningsClaim";
    private const long CollectMs = 3_600_000;

    /// <summary>
    /// The pending earnings of the player's listed, published rides: new views and favourites since the last claim,
    /// plus random extras. Only the ride records in memory change (their counters committed); the claim saves them.
    /// </summary>
    public static void GatherEarning(Action<WUXO_EARNINGS_LIST>? succeeded, Action<WUXO_ERROR>? failed) =>
        SignIn(() => GetRidesUserOwnedWithStats(rides =>
        {
            var list = new WUXO_EARNINGS_LIST();
            foreach (var r in rides.rides)
            {
                var data = r.data;
                if (data is null || data.jsonData.Length == 0 || !data.allowListing || !data.listed) continue;
                long vt = r.stats is { } s ? ToInt64(s.viewsTotal) : 0;
                long nv = Math.Max(0, vt - data.commitedViewsTotal);
                long ft = r.stats is { } t ? ToInt64(t.favs) : 0;
                int nf = unchecked((int)Math.Max(0, ft - data.commitedFavs));
                CommitRideStats(r);
                var earning = new WUXO_EARNINGS_INFO { views = unchecked((int)nv), favs = nf, rideRef = r };
                if (nv < 3)
                {
                    earning.views_extra = GameRandom.Range(40, 80);
                    earning.favs_extra = GameRandom.Range(1, 3);
                }
                else
                {
                    earning.views_extra = GameRandom.Range(40, 160);
                    earning.favs_extra = GameRandom.Range(1, 6);
                }
                int views = unchecked(earning.views + earning.views_extra);
                earning.cash = unchecked(views * CASH_REWARD_VIEW);
                earning.xp = unchecked((nf + earning.favs_extra) * XP_REWARD_FAV + views * XP_REWARD_VIEW);
                earning.diamonds = 0;
                list.rewards.Add(earning);
            }
            // The server stamps the claim time and sets what it will pay from this removal; its answer is not awaited.
            qvCloud.RemoveFromLeaderboard("wuxTopRides");
            succeeded?.Invoke(list);
        }, failed), failed);

    /// <summary>
    /// Saves the ride with its committed counters, then asks the server to pay the earning. A failed save pays
    /// nothing; a refused payment (beyond the server's allowance) leaves the ride saved and the wallet as it was.
    /// </summary>
    public static void ClaimEarning(WUXO_EARNINGS_INFO earning, Action<WUXO_CLAIM_INFO>? succeeded, Action<WUXO_ERROR>? failed) =>
        SignIn(() =>
        {
            var ride = earning.rideRef?.data;
            if (ride is null)
            {
                failed?.Invoke(new WUXO_ERROR(ClientError, "Expected data not available"));
                return;
            }
            UpdateRideData(ride, _ =>
            {
                var parameters = new List<KeyValuePair<string, object?>>
                {
                    new("cash", earning.cash),
                    new("diamonds", earning.diamonds),
                    new("xp", earning.xp),
                };
                if (earning.cash > 0 || earning.diamonds > 0 || earning.xp > 0)
                {
                    qvCloud.RunServerScript("wuxRewardEarnings", parameters, _ =>
                    {
                        State.cashAmount += earning.cash;
                        State.diamondAmount += earning.diamonds;
                        var info = AddXp(earning.xp);
                        var payload = ListingPayload(ride);
                        if (ride.rideScore > 0) qvCloud.PostToLeaderboard("wuxTopRides", ride.rideScore, payload);
                        if (ride.commitedViewsTotal > 0) qvCloud.PostToLeaderboard("wuxMostViewed", ride.commitedViewsTotal, payload);
                        UpdateVCTracking();
                        succeeded?.Invoke(info);
                    }, f => failed?.Invoke(new WUXO_ERROR(f)));
                    return;
                }
                qvCloud.RunServerScript("wuxRewardEarnings", parameters, _ =>
                {
                    if (ride.rideScore > 0) qvCloud.PostToLeaderboard("wuxTopRides", ride.rideScore, ListingPayload(ride));
                });
                succeeded?.Invoke(new WUXO_CLAIM_INFO());
            }, failed);
        }, failed);

    /// <summary>Seconds until earnings can be gathered again, from the server's claim stamp; 0 when they can be now.</summary>
    public static void GetTimeToNextCollectableEarnings(Action<float>? succeeded, Action<WUXO_ERROR>? failed) =>
        SignIn(() => qvCloud.GetUserAttributes(r =>
        {
            float seconds = 0f;
            if (r.keyPairs.TryGetValue(LastEarningsClaim, out var text)
                && long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var last) && last > 0)
            {
                long remaining = last + CollectMs - qvCloud.serverTimeEstimated;
                if (remaining > 0) seconds = (float)(remaining / 1000.0);
            }
            succeeded?.Invoke(seconds);
        }, f => failed?.Invoke(new WUXO_ERROR(f))), failed);
}
