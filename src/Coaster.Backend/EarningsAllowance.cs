using System.Globalization;
using Coaster.Backend.Operations;
using Coaster.Backend.Storage;
using Newtonsoft.Json.Linq;

namespace Coaster.Backend;

/// <summary>
/// What "wuxRewardEarnings" may pay: the earnings part, set at a gathering to the most the game's earnings formula can
/// give for the player's stored rides, then the bonus bucket that pays rewarded videos and the bonus wheel.
/// </summary>
internal static class EarningsAllowance
{
    public const string ClaimAttribute = "lastEarningsClaim";
    public const long CollectMs = 3_600_000;

    // The game's formula with the largest random extras it draws: views [40, 160) and favourites [1, 6), or [40, 80) and
    // [1, 3) for a ride with few new views.
    private const long MaxViewsExtra = 159;
    private const long MaxFavsExtra = 5;
    private const long SmallViewsExtra = 79;
    private const long SmallFavsExtra = 2;
    private const long CashPerView = 50;
    private const long XpPerView = 2;
    private const long XpPerFav = 10;

    private const string RideType = "wuxRide";

    /// <summary>
    /// Stamps the gathering time; when the previous stamp is absent or at least an hour old, what the player's rides earn
    /// now is added to the earnings part (what an earlier gathering allowed and was not claimed stays, as the game claims
    /// it again). A gathering within the hour leaves the allowance as it is.
    /// </summary>
    public static void Gathered(IStoreWriter w, CallContext ctx)
    {
        var id = ctx.ProfileId;
        var due = !w.GetAttributes(id).TryGetValue(ClaimAttribute, out var previous)
            || !long.TryParse(previous, NumberStyles.Integer, CultureInfo.InvariantCulture, out var at)
            || ctx.Now - at >= CollectMs;
        w.SetAttribute(id, ClaimAttribute, ctx.Now.ToString(CultureInfo.InvariantCulture));
        if (!due) return;
        var current = Current(w, ctx);
        var (cash, xp) = Earn(w, id, ctx.Options.MaxEarningRides);
        w.SetEarningsAllowance(current with
        {
            EarnedCash = Saturate((Int128)current.EarnedCash + cash),
            EarnedXp = Saturate((Int128)current.EarnedXp + xp),
        });
    }

    /// <summary>One ride that may earn: what its counter counted and what of it the server has not yet paid for.</summary>
    private sealed record Earning(string RideId, long Views, long Favs, long NewViews, long NewFavs);

    /// <summary>
    /// The most the player's listed, published rides can earn from views and favourites the server counted since it last
    /// paid for them, and marks those counts as paid. At most <paramref name="maxRides"/> rides earn, those with the most
    /// new views first; a ride with nothing new earns only the game's smallest extras.
    /// </summary>
    internal static (long Cash, long Xp) Earn(IStoreWriter w, string profileId, int maxRides)
    {
        var (entities, _) = w.ListEntities(new EntityFilter(null, profileId, null, []), int.MaxValue, long.MaxValue);
        // Counters are owned by the ride's owner, so the player's own listing holds them; the last one read wins, as in the game.
        var counters = new Dictionary<string, JObject>(StringComparer.Ordinal);
        foreach (var e in entities)
            if (e.IndexedId is { } ride && string.Equals(e.EntityType, EntityOperations.CounterType, StringComparison.OrdinalIgnoreCase)
                && Params.ParseJson(e.DataJson) is JObject data)
                counters[ride] = data;
        var paid = w.GetRidePayouts(profileId);
        var earning = new List<Earning>();
        foreach (var e in entities)
        {
            if (!string.Equals(e.EntityType, RideType, StringComparison.OrdinalIgnoreCase)) continue;
            if (Params.ParseJson(e.DataJson) is not JObject ride || !Earns(ride)) continue;
            counters.TryGetValue(e.EntityId, out var stats);
            var views = Count(stats?["viewsTotal"]);
            var favs = Count(stats?["favs"]);
            paid.TryGetValue(e.EntityId, out var payout);
            // The paid marks never exceed what was counted (favourites can be taken back), so nothing new is negative.
            earning.Add(new Earning(e.EntityId, views, favs,
                views - Math.Clamp(payout?.Views ?? 0, 0, views), favs - Math.Clamp(payout?.Favs ?? 0, 0, favs)));
        }
        Int128 cash = 0, xp = 0;
        foreach (var e in earning.OrderByDescending(e => e.NewViews).ThenByDescending(e => e.NewFavs).Take(Math.Max(0, maxRides)))
        {
            var quiet = e.NewViews == 0 && e.NewFavs == 0;
            var views = (Int128)e.NewViews + (quiet ? SmallViewsExtra : MaxViewsExtra);
            cash += views * CashPerView;
            xp += ((Int128)e.NewFavs + (quiet ? SmallFavsExtra : MaxFavsExtra)) * XpPerFav + views * XpPerView;
            if (paid.GetValueOrDefault(e.RideId) is not { } old || old.Views != e.Views || old.Favs != e.Favs)
                w.SetRidePayout(e.RideId, new RidePayout(e.Views, e.Favs));
        }
        return (Saturate(cash), Saturate(xp));
    }

    // As the game skips them: no published document, listing not allowed, or not listed. Odd values count, so the
    // allowance never falls below what the game would claim.
    private static bool Earns(JObject ride)
    {
        var doc = ride["jsonData"];
        if (doc is null || doc.Type == JTokenType.Null || (doc.Type == JTokenType.String && ((string?)doc)!.Length == 0)) return false;
        if (ride["allowListing"] is { Type: JTokenType.Boolean } allow && !(bool)allow) return false;
        var listed = ride["listed"];
        return listed is not null && listed.Type != JTokenType.Null && !(listed.Type == JTokenType.Boolean && !(bool)listed);
    }

    // A counter the server wrote: a whole number of 0 or more (the game truncates it the same way).
    private static long Count(JToken? counted)
    {
        if (counted is not { Type: JTokenType.Integer or JTokenType.Float }) return 0;
        var d = (double)counted;
        return double.IsNaN(d) || d <= 0 ? 0 : d >= long.MaxValue ? long.MaxValue : (long)d;
    }

    private static long Saturate(Int128 v) => v > long.MaxValue ? long.MaxValue : v < 0 ? 0 : (long)v;

    /// <summary>
    /// Takes the amounts from the earnings part first, then from the bonus bucket; refuses the whole call with 40603
    /// when either cannot cover one of them.
    /// </summary>
    public static void Spend(IStoreWriter w, CallContext ctx, long cash, long diamonds, long xp)
    {
        if (cash == 0 && diamonds == 0 && xp == 0) return;
        var a = Current(w, ctx);
        var (earnedCash, bonusCash) = Take(a.EarnedCash, a.BonusCash, cash);
        var (_, bonusDiamonds) = Take(0, a.BonusDiamonds, diamonds);
        var (earnedXp, bonusXp) = Take(a.EarnedXp, a.BonusXp, xp);
        w.SetEarningsAllowance(a with
        {
            EarnedCash = earnedCash, EarnedXp = earnedXp,
            BonusCash = bonusCash, BonusDiamonds = bonusDiamonds, BonusXp = bonusXp,
        });
    }

    // The bucket holds units x CollectMs; what the earned part does not cover comes from it, whole units only.
    private static (long Earned, long Bonus) Take(long earned, long bonus, long amount)
    {
        var fromEarned = Math.Min(earned, amount);
        var rest = (Int128)(amount - fromEarned) * CollectMs;
        if (rest > bonus) throw new BackendFailure(400, ReasonCodes.AllowanceExceeded, "The reward is more than the earnings allowance covers.");
        return (earned - fromEarned, (long)(bonus - rest));
    }

    /// <summary>The player's allowance now: the bucket refilled for the time since it was last touched (full for a new player).</summary>
    internal static EarningsAllowanceRow Current(IStoreReader r, CallContext ctx)
    {
        var o = ctx.Options;
        var stored = r.GetEarningsAllowance(ctx.ProfileId);
        if (stored is null)
            return new EarningsAllowanceRow(ctx.ProfileId, 0, 0, Cap(o.BonusCashPerHour), Cap(o.BonusDiamondsPerHour), Cap(o.BonusXpPerHour), ctx.Now);
        var elapsed = Math.Max(0, ctx.Now - stored.BonusAt);
        return stored with
        {
            BonusCash = Fill(stored.BonusCash, o.BonusCashPerHour, elapsed),
            BonusDiamonds = Fill(stored.BonusDiamonds, o.BonusDiamondsPerHour, elapsed),
            BonusXp = Fill(stored.BonusXp, o.BonusXpPerHour, elapsed),
            BonusAt = Math.Max(stored.BonusAt, ctx.Now),
        };
    }

    private static long Cap(long perHour) => Saturate(Int128.Max(0, perHour) * CollectMs);

    private static long Fill(long level, long perHour, long elapsedMs) =>
        Saturate(Int128.Min(Cap(perHour), level + Int128.Max(0, perHour) * elapsedMs));
}
