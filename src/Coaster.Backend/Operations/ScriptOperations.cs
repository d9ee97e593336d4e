/*
 * Dispatches named server scripts through one backend operation and wraps each result in a fixed
 * envelope. Run finds the script in a table, passes it the call's parameters and turns the JSON
 * token it returns into reply text. The scripts check their parameters first, then work inside a
 * single Store.Write or Store.Read callback, so a decision and the update that rests on it share
 * one callback. The player whose wallet, ride mark or follows change is taken from ctx.ProfileId,
 * not from a parameter.
 */
using System.Globalization;
using Coaster.Backend.Storage;
using Newtonsoft.Json.Linq;

namespace Coaster.Backend.Operations;

/// <summary>The server scripts the ride service runs: rewards, spending, ride counters, follows and park names.</summary>
internal static class ScriptOperations
{
    public static IEnumerable<Operation> All => [new("runScript", true, Run)];

    /// <summary>
    /// Names match by ordinal comparison, so "follow" does not find "Follow". A new script needs
    /// only an entry here and a handler of this signature; Follow and Unfollow share one handler
    /// that differs by a flag.
    /// </summary>
    private static readonly Dictionary<string, Func<CallContext, Params, Task<JToken>>> _scripts = new(StringComparer.Ordinal)
    {
        ["wuxRewardEarnings"] = RewardEarnings,
        ["wuxConsumeVC"] = ConsumeVC,
        ["wuxRegisterRTStats"] = RegisterRTStats,
        ["Follow"] = (c, p) => ChangeFollow(c, p, follow: true),
        ["Unfollow"] = (c, p) => ChangeFollow(c, p, follow: false),
        ["GetParkNames"] = GetParkNames,
    };

    public const int MaxFollowing = 10_000;
    /// <summary>Ids kept in a "followers" singleton; the count there is always the full number.</summary>
    public const int MaxListedFollowers = 10_000;
    /// <summary>
    /// Bounds both the length of the id text and the number of distinct ids in GetParkNames.
    /// </summary>
    public const int MaxParkNames = 500;

    private static async Task<BackendReply> Run(CallContext ctx, Params p)
    {
        var name = p.Str("scriptName", 64);
        if (!_scripts.TryGetValue(name, out var script)) throw BackendFailure.NotFound(ReasonCodes.ScriptNotFound, "No such script.");
        // Absent script data becomes an empty object, so each script's own checks decide what that
        // means: RewardEarnings reads three zeros, while GetParkNames refuses the call.
        var response = await script(ctx, new Params(p.OptObj("scriptData") ?? new JObject())).ConfigureAwait(false);
        return BackendReply.OkRaw(ScriptData(EntityOperations.Compact(response)));
    }

    /// <summary>The data of every script reply. Its text before and after the response has a fixed length
    /// (28 and 44 characters of the whole reply), which the game's park-name reader counts on.</summary>
    internal static string ScriptData(string responseJson) => "{\"ver\":1,\"response\":" + responseJson + ",\"success\":true,\"errors\":null}";

    /// <summary>
    /// Gives an amount from 0 to 2147483647, with 0 for an absent or null one. The minimum passed
    /// to OptLong is left open on purpose, so a negative amount gets its own reason code here
    /// instead of the general range error.
    /// </summary>
    private static long Amount(Params p, string name)
    {
        var amount = p.OptLong(name, long.MinValue, int.MaxValue) ?? 0;
        if (amount < 0) throw new BackendFailure(400, ReasonCodes.NegativeAmount, $"\"{name}\" must not be negative.");
        return amount;
    }

    /// <summary>
    /// Builds a new object on each call, which lets RewardEarnings add its level-up fields to the
    /// result.
    /// </summary>
    private static JObject WalletJson(ProfileRow p) => new()
    {
        ["cash"] = p.Cash,
        ["diamonds"] = p.Diamonds,
        ["experiencePoints"] = p.Experience,
        ["experienceLevel"] = p.Level,
    };

    private static async Task<JToken> RewardEarnings(CallContext ctx, Params p)
    {
        var cash = Amount(p, "cash");
        var diamonds = Amount(p, "diamonds");
        var xp = Amount(p, "xp");
        return await ctx.Store.Write(w =>
        {
            // The additions are checked, so a sum past the range throws instead of wrapping to a
            // negative balance.
            var profile = PlayerOperations.Profile(w, ctx.ProfileId);
            profile = profile with { Cash = checked(profile.Cash + cash), Diamonds = checked(profile.Diamonds + diamonds) };
            // Experience is applied after the earnings, and the balance check then runs on the
            // profile that comes out of it, which is also the one stored and returned.
            var gain = Wallet.AddExperience(profile, xp, ctx.Options.Levels);
            Wallet.CheckBalances(gain.Profile);
            // Only the amounts asked for count against the allowance; the level rewards they bring do not.
            EarningsAllowance.Spend(w, ctx, cash, diamonds, xp);
            w.UpdateProfile(gain.Profile);
            var reply = WalletJson(gain.Profile);
            reply["levelUps"] = gain.LevelUps;
            reply["rewardCash"] = gain.RewardCash;
            reply["rewardDiamonds"] = gain.RewardDiamonds;
            return (JToken)reply;
        }).ConfigureAwait(false);
    }

    private static async Task<JToken> ConsumeVC(CallContext ctx, Params p)
    {
        // Only presence counts here: an explicit 0 is accepted, while a JSON null is treated as
        // absent.
        if (!p.Has("cash") && !p.Has("diamonds")) throw BackendFailure.BadParameter("Name \"cash\" or \"diamonds\".");
        var cash = Amount(p, "cash");
        var diamonds = Amount(p, "diamonds");
        return await ctx.Store.Write(w =>
        {
            var profile = PlayerOperations.Profile(w, ctx.ProfileId);
            // Both balances are compared before either is reduced, so a purchase is all or
            // nothing. With 100 cash and 5 diamonds, a cost of 50 cash and 6 diamonds is refused
            // and the cash stays at 100.
            if (profile.Cash < cash || profile.Diamonds < diamonds)
                throw new BackendFailure(400, ReasonCodes.InsufficientFunds, "The balance does not cover the amount.");
            profile = profile with { Cash = profile.Cash - cash, Diamonds = profile.Diamonds - diamonds };
            w.UpdateProfile(profile);
            return (JToken)WalletJson(profile);
        }).ConfigureAwait(false);
    }

    /// <summary>
    /// An absent step is 0. The full int range is let through OptInt so that a value such as 2
    /// reaches the pattern and gets the message below.
    /// </summary>
    private static int Step(Params p, string name) =>
        p.OptInt(name, 0, int.MinValue, int.MaxValue) is var step and >= -1 and <= 1
            ? step
            : throw BackendFailure.BadParameter($"\"{name}\" must be -1, 0 or 1.");

    // One counter entity per ride, indexed by the ride id and owned by the ride's owner, so the owner's listing finds it.
    // A player's favourite counts once (and its removal only undoes it); views count once per player within the view window.
    private static async Task<JToken> RegisterRTStats(CallContext ctx, Params p)
    {
        var rideId = p.Str("rideDataId", 64);
        var view = Step(p, "view");
        var viewFav = Step(p, "viewFav");
        var fav = Step(p, "fav");
        // Seconds become milliseconds, the unit of ctx.Now. The long factor keeps large settings
        // from overflowing: 3,000,000 seconds is 3,000,000,000 ms, more than an int holds.
        var window = ctx.Options.ViewWindowSeconds * 1000L;
        return await ctx.Store.Write(w =>
        {
            var ride = w.GetEntity(rideId);
            if (ride == null || !string.Equals(ride.EntityType, "wuxRide", StringComparison.OrdinalIgnoreCase))
                throw BackendFailure.NotFound(ReasonCodes.EntityNotFound, "No such ride.");
            var mark = w.GetRideMark(rideId, ctx.ProfileId) ?? new RideMark(false, null, null);
            // The window's end is inclusive. With a view at 1,000 and a window of 60,000, a view
            // at 60,999 is not counted and one at 61,000 is.
            bool Fresh(long? at) => at == null || ctx.Now - at.Value >= window;
            int viewStep = 0, viewFavStep = 0, favStep = 0;
            var updated = mark;
            // A step of -1 is valid input but has no effect on either view counter; only a
            // favourite can be taken back.
            if (view > 0 && Fresh(mark.ViewedAt))
            {
                viewStep = 1;
                updated = updated with { ViewedAt = ctx.Now };
            }
            if (viewFav > 0 && Fresh(mark.ViewedFavAt))
            {
                viewFavStep = 1;
                updated = updated with { ViewedFavAt = ctx.Now };
            }
            // Counts only a change of state: 1 on an unmarked ride adds one, a repeated 1 adds
            // nothing, and -1 subtracts only if this player's mark is set.
            if (fav != 0 && (fav > 0) != mark.Fav)
            {
                favStep = fav;
                updated = updated with { Fav = fav > 0 };
            }
            if (updated != mark) w.SetRideMark(rideId, ctx.ProfileId, updated);

            var counter = w.FindEntityByTypeAndIndex(EntityOperations.CounterType, rideId);
            var stats = counter != null ? (JObject)Params.ParseJson(counter.DataJson) : new JObject();
            // A missing total starts at 0 and no total drops below 0.
            double Add(string key, int step) => Math.Max(0, ((double?)stats[key] ?? 0) + step);
            var data = new JObject
            {
                ["rideDataId"] = rideId,
                ["viewsTotal"] = Add("viewsTotal", viewStep),
                ["viewsFav"] = Add("viewsFav", viewFavStep),
                ["favs"] = Add("favs", favStep),
            };
            // Without a step, an existing counter keeps its version and text. A ride that has no
            // counter yet still gets one, with zero totals.
            if (viewStep == 0 && viewFavStep == 0 && favStep == 0 && counter != null) return (JToken)data;
            var text = EntityOperations.Compact(data);
            if (counter == null)
                w.InsertEntity(new EntityRow(Guid.NewGuid().ToString(), EntityOperations.CounterType, rideId, ride.OwnerId, 1, text, ctx.Now, ctx.Now));
            else
                w.UpdateEntity(counter.EntityId, text, counter.Version + 1, ctx.Now);
            return (JToken)data;
        }).ConfigureAwait(false);
    }

    // The follower is always the caller; a "follower" naming anyone else is refused rather than ignored.
    private static async Task<JToken> ChangeFollow(CallContext ctx, Params p, bool follow)
    {
        var follower = p.OptStr("follower", 64);
        if (!string.IsNullOrEmpty(follower) && follower != ctx.ProfileId)
            throw BackendFailure.Forbidden(ReasonCodes.TokenDoesNotMatchUser, "Players follow parks only for themselves.");
        var followee = p.Str("followee", 64);
        if (followee == ctx.ProfileId) throw BackendFailure.BadParameter("A player cannot follow their own park.");
        return await ctx.Store.Write(w =>
        {
            PlayerOperations.Profile(w, followee);
            var changed = follow ? w.AddFollow(ctx.ProfileId, followee, ctx.Now) : w.RemoveFollow(ctx.ProfileId, followee);
            // The count is taken after the new row is added, hence the strict comparison: the
            // 10,000th follow passes and the 10,001st throws. Refusing it this way depends on
            // Write discarding the changes of a callback that throws.
            if (follow && w.CountFollowing(ctx.ProfileId) > MaxFollowing)
                throw new BackendFailure(400, ReasonCodes.LimitReached, $"A player follows at most {MaxFollowing} parks.");
            // The lists are read from the follow rows, so a follow writes one row whatever the number of followers.
            return (JToken)new JObject { ["changed"] = changed, ["following"] = w.CountFollowing(ctx.ProfileId), ["followeeFollowers"] = w.CountFollowers(followee) };
        }).ConfigureAwait(false);
    }

    private static async Task<JToken> GetParkNames(CallContext ctx, Params p)
    {
        // Leaves room for 500 ids of 64 characters, each with a separator: 32,500 in all. Empty
        // text is allowed and gives an empty list, but a missing "parkIds" is refused. "a; b;;a"
        // becomes a and b.
        var ids = p.Str("parkIds", MaxParkNames * 65, allowEmpty: true)
            .Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Distinct(StringComparer.Ordinal).ToList();
        if (ids.Count > MaxParkNames) throw new BackendFailure(400, ReasonCodes.TooLarge, $"Ask for at most {MaxParkNames} parks.");
        var names = await ctx.Store.Read(r => r.GetProfileNames(ids)).ConfigureAwait(false);
        // Ids without a name are left out, so the reply can be shorter than the request and must
        // be matched by Id, not by position.
        return new JObject
        {
            ["Parks"] = new JArray(ids.Where(names.ContainsKey).Select(id => new JObject { ["Id"] = id, ["Name"] = names[id] })),
        };
    }

}
