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

    // The game's formula with the largest random extras it draws (views [40, 160), favourites [1, 6)).
    private const long MaxViewsExtra = 159;
    private const long MaxFavsExtra = 5;
    private const long CashPerView = 50;
    private const long XpPerView = 2;
    private const long XpPerFav = 10;

    private const string RideType = "wuxRide";

    /// <summary>
    /// Stamps the gathering time; when the previous stamp is absent or at least an hour old, the earnings part becomes
    /// what the player's rides can earn now (a gathering within the hour leaves it as it is).
    /// </summary>
    public static void Gathered(IStoreWriter w, CallContext ctx)
    {
        var id = ctx.ProfileId;
        var due = !w.GetAttributes(id).TryGetValue(ClaimAttribute, out var previous)
            || !long.TryParse(previous, NumberStyles.Integer, CultureInfo.InvariantCulture, out var at)
            || ctx.Now - at >= CollectMs;
        w.SetAttribute(id, ClaimAttribute, ctx.Now.ToString(CultureInfo.InvariantCulture));
        if (!due) return;
        var (cash, xp) = Earnable(w, id);
        var current = Current(w, ctx);
        w.SetEarningsAllowance(current with { EarnedCash = cash, EarnedXp = xp });
    }

    /// <summary>The most the player's listed, published rides can earn from the counters not yet committed.</summary>
    internal static (long Cash, long Xp) Earnable(IStoreReader r, string profileId)
    {
        var (entities, _) = r.ListEntities(new EntityFilter(null, profileId, null, []), int.MaxValue, long.MaxValue);
        // Counters are owned by the ride's owner, so the player's own listing holds them; the last one read wins, as in the game.
        var counters = new Dictionary<string, JObject>(StringComparer.Ordinal);
        foreach (var e in entities)
            if (e.IndexedId is { } ride && string.Equals(e.EntityType, EntityOperations.CounterType, StringComparison.OrdinalIgnoreCase)
                && Params.ParseJson(e.DataJson) is JObject data)
                counters[ride] = data;
        Int128 cash = 0, xp = 0;
        foreach (var e in entities)
        {
            if (!string.Equals(e.EntityType, RideType, StringComparison.OrdinalIgnoreCase)) continue;
            if (Params.ParseJson(e.DataJson) is not JObject ride || !Earns(ride)) continue;
            counters.TryGetValue(e.EntityId, out var stats);
            var nv = New(stats?["viewsTotal"], ride["commitedViewsTotal"]);
            var nf = New(stats?["favs"], ride["commitedFavs"]);
            cash += (nv + MaxViewsExtra) * CashPerView;
            xp += (nf + MaxFavsExtra) * XpPerFav + (nv + MaxViewsExtra) * XpPerView;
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

    // New counts: the server's counter minus the committed one, never negative; a committed value that is not a number counts as 0.
    private static Int128 New(JToken? server, JToken? committed)
    {
        var total = server is { Type: JTokenType.Integer or JTokenType.Float } s ? Truncate((double)s) : 0;
        var paid = committed is { Type: JTokenType.Integer or JTokenType.Float } c ? Truncate((double)c) : 0;
        return Int128.Max(0, (Int128)total - paid);
    }

    private static long Truncate(double d) => double.IsNaN(d) ? 0 : d >= long.MaxValue ? long.MaxValue : d <= long.MinValue ? long.MinValue : (long)d;

    private static long Saturate(Int128 v) => v > long.MaxValue ? long.MaxValue : (long)v;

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
