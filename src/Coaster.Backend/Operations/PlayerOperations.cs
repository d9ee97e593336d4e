/*
 * Answers a player's calls about their own profile, attributes, statistics, currencies and
 * friends, plus user search, the level table and a heartbeat. Parameters are read before the store
 * is opened, and each change then runs in one ctx.Store.Write callback that also builds the reply,
 * so the answer shows the state after the change. The caps on attributes and friends are tested
 * after writing, so they depend on a thrown failure undoing the call. Profile is the shared lookup
 * that turns a missing row into a not-found failure.
 */
using Coaster.Backend.Storage;
using Newtonsoft.Json.Linq;

namespace Coaster.Backend.Operations;

/// <summary>The player's own profile: name, attributes, statistics, wallet, levels and friends; user search and the heartbeat.</summary>
internal static class PlayerOperations
{
    /// <summary>
    /// Both increment operations share one handler and differ in the global flag; the level table
    /// and the heartbeat answer without touching the store.
    /// </summary>
    public static IEnumerable<Operation> All =>
    [
        new("readPlayerState", true, ReadPlayerState),
        new("updateUserName", true, UpdateUserName),
        new("getUserInfo", true, GetUserInfo),
        new("searchUsers", true, SearchUsers),
        new("getAttributes", true, GetAttributes),
        new("updateAttributes", true, UpdateAttributes),
        new("removeAttributes", true, RemoveAttributes),
        new("incrementUserStats", true, (c, p) => IncrementStats(c, p, global: false)),
        new("readUserStats", true, (c, _) => c.Store.Read(r => StatsReply(r.GetUserStats(c.ProfileId)))),
        new("incrementGlobalStats", true, (c, p) => IncrementStats(c, p, global: true)),
        new("readGlobalStats", true, (c, _) => c.Store.Read(r => StatsReply(r.GetGlobalStats()))),
        new("getCurrencies", true, GetCurrencies),
        new("getXpLevels", true, (c, _) => Task.FromResult(BackendReply.Ok(new JObject { ["xp_levels"] = c.Options.Levels.ToJson() }))),
        new("addFriends", true, AddFriends),
        new("removeFriends", true, RemoveFriends),
        new("listFriends", true, ListFriends),
        new("heartbeat", true, (c, _) => Task.FromResult(BackendReply.Ok(new JObject { ["server_time"] = c.Now }))),
    ];

    /// <summary>Attributes the server keeps; players read them but never write them.</summary>
    internal static readonly HashSet<string> ServerAttributes = new(StringComparer.Ordinal) { "lastEarningsClaim" };

    private const int MaxAttributes = 100;
    /// <summary>
    /// Used both as the cap in AddFriends and as the listing limit in FriendsJson, so a change here
    /// reaches both.
    /// </summary>
    private const int MaxFriends = 1000;
    public const int MaxSearchResults = 100;

    internal static ProfileRow Profile(IStoreReader r, string profileId) =>
        r.GetProfile(profileId) ?? throw BackendFailure.NotFound(ReasonCodes.ProfileNotFound, "No such profile.");

    private static Task<BackendReply> ReadPlayerState(CallContext ctx, Params p) =>
        ctx.Store.Read(r => BackendReply.Ok(Wallet.PlayerState(Profile(r, ctx.ProfileId), ctx.Now)));

    /// <summary>
    /// An empty name is allowed, and trimming comes before the control-character test: a tab or
    /// line break at either end is dropped, while one inside is refused. A text of blanks becomes
    /// an empty name.
    /// </summary>
    internal static string Name(Params p, string member)
    {
        var name = p.Str(member, 64, allowEmpty: true).Trim();
        if (name.Any(char.IsControl)) throw BackendFailure.BadParameter($"\"{member}\" holds control characters.");
        return name;
    }

    private static Task<BackendReply> UpdateUserName(CallContext ctx, Params p)
    {
        var name = Name(p, "userName");
        return ctx.Store.Write(w =>
        {
            // The profile is read inside the write and copied with only the name changed, so the
            // other fields keep their current values.
            w.UpdateProfile(Profile(w, ctx.ProfileId) with { Name = name });
            return BackendReply.Ok(new JObject { ["playerName"] = name });
        });
    }

    private static Task<BackendReply> GetUserInfo(CallContext ctx, Params p)
    {
        var id = p.Str("profileId", 64);
        return ctx.Store.Read(r =>
        {
            // The id is the caller's choice and may be another player's, so the reply is narrowed
            // to id and name; currencies stay out.
            var profile = Profile(r, id);
            return BackendReply.Ok(new JObject { ["profileId"] = profile.Id, ["profileName"] = profile.Name });
        });
    }

    private static Task<BackendReply> SearchUsers(CallContext ctx, Params p)
    {
        var query = p.Str("query", 64);
        if (query.Any(char.IsControl)) throw BackendFailure.BadParameter("\"query\" holds control characters.");
        var max = p.OptInt("maxReturn", MaxSearchResults, 1, int.MaxValue);
        // A maxReturn above MaxSearchResults is cut, not refused: 500 becomes 100.
        return ctx.Store.Read(r => BackendReply.Ok(new JObject
        {
            ["matches"] = new JArray(r.SearchUsersByName(query, Math.Min(max, MaxSearchResults))
                .Select(u => new JObject { ["profileId"] = u.ProfileId, ["profileName"] = u.Name })),
        }));
    }

    /// <summary>
    /// Takes a reader but is also given the writer, so the write handlers call it last and return
    /// the attributes as they stand after the change.
    /// </summary>
    private static JObject AttributesJson(IStoreReader r, string profileId) =>
        new() { ["attributes"] = new JObject(r.GetAttributes(profileId).Select(a => new JProperty(a.Key, a.Value))) };

    private static Task<BackendReply> GetAttributes(CallContext ctx, Params p) =>
        ctx.Store.Read(r => BackendReply.Ok(AttributesJson(r, ctx.ProfileId)));

    private static Task<BackendReply> UpdateAttributes(CallContext ctx, Params p)
    {
        var changes = p.Obj("attributes").Properties().ToList();
        // The whole list is checked before the first write, so one bad name or value refuses every
        // change. A JSON null is refused too; removal goes through RemoveAttributes.
        foreach (var change in changes)
        {
            if (change.Name.Length is 0 or > 64 || change.Name.Any(char.IsControl)) throw BackendFailure.BadParameter("Attribute names hold 1 to 64 characters, none of them control characters.");
            if (ServerAttributes.Contains(change.Name)) throw BackendFailure.Forbidden(ReasonCodes.ServerKept, $"\"{change.Name}\" is kept by the server.");
            if (change.Value.Type != JTokenType.String || ((string)change.Value!).Length > 4096)
                throw BackendFailure.BadParameter("Attribute values are strings of at most 4096 characters.");
        }
        return ctx.Store.Write(w =>
        {
            foreach (var change in changes) w.SetAttribute(ctx.ProfileId, change.Name, (string)change.Value!);
            // Counted after writing because overwriting a name adds nothing: with 100 stored,
            // changing 5 of them passes, while one new name makes 101 and the throw undoes the
            // call.
            if (w.GetAttributes(ctx.ProfileId).Count > MaxAttributes)
                throw new BackendFailure(400, ReasonCodes.LimitReached, $"A profile holds at most {MaxAttributes} attributes.");
            return BackendReply.Ok(AttributesJson(w, ctx.ProfileId));
        });
    }

    private static Task<BackendReply> RemoveAttributes(CallContext ctx, Params p)
    {
        var names = p.StringArray("names", MaxAttributes, 64);
        // One server-kept name refuses the whole call before anything is deleted.
        if (names.FirstOrDefault(ServerAttributes.Contains) is { } kept)
            throw BackendFailure.Forbidden(ReasonCodes.ServerKept, $"\"{kept}\" is kept by the server.");
        return ctx.Store.Write(w =>
        {
            foreach (var name in names) w.DeleteAttribute(ctx.ProfileId, name);
            return BackendReply.Ok(AttributesJson(w, ctx.ProfileId));
        });
    }

    private static BackendReply StatsReply(IReadOnlyDictionary<string, long> stats) =>
        BackendReply.Ok(new JObject { ["statistics"] = new JObject(stats.Select(s => new JProperty(s.Key, s.Value))) });

    private static Task<BackendReply> IncrementStats(CallContext ctx, Params p, bool global)
    {
        var steps = p.Obj("statistics").Properties().ToList();
        if (steps.Count is 0 or > 20) throw BackendFailure.BadParameter("\"statistics\" names 1 to 20 statistics.");
        // Global statistics are everyone's: one call moves each by a small step only.
        var maxStep = global ? ctx.Options.MaxGlobalStatStep : ctx.Options.MaxUserStatStep;
        // ToList at the end runs these checks now. Left lazy, they would run inside the write
        // loop, and a bad step would surface only after earlier ones had been added.
        var parsed = steps.Select(s =>
        {
            if (s.Name.Length is 0 or > 64 || s.Name.Any(char.IsControl)) throw BackendFailure.BadParameter("Statistic names hold 1 to 64 characters, none of them control characters.");
            if (s.Value.Type != JTokenType.Integer) throw BackendFailure.BadParameter($"The step of \"{s.Name}\" must be an integer.");
            var step = (long)s.Value;
            // Both ends are allowed: with a limit of 10, -10 and 10 pass and 11 does not.
            // Comparing each side avoids Math.Abs, which overflows on the smallest long.
            if (step < -maxStep || step > maxStep) throw BackendFailure.BadParameter($"A step lies between -{maxStep} and {maxStep}.");
            return (s.Name, step);
        }).ToList();
        return ctx.Store.Write(w =>
        {
            foreach (var (name, step) in parsed)
            {
                if (global) w.AddGlobalStat(name, step);
                else w.AddUserStat(ctx.ProfileId, name, step);
            }
            // Replies with the full set of statistics after the change, not just those named in
            // the call.
            return StatsReply(global ? w.GetGlobalStats() : w.GetUserStats(ctx.ProfileId));
        });
    }

    private static Task<BackendReply> GetCurrencies(CallContext ctx, Params p) =>
        ctx.Store.Read(r => BackendReply.Ok(new JObject { ["currencyMap"] = Wallet.Currencies(Profile(r, ctx.ProfileId)) }));

    private static JObject FriendsJson(IStoreReader r, string profileId) => new()
    {
        ["friends"] = new JArray(r.ListFriends(profileId, MaxFriends).Select(f => new JObject { ["playerId"] = f.ProfileId, ["name"] = f.Name })),
    };

    private static Task<BackendReply> AddFriends(CallContext ctx, Params p)
    {
        var ids = p.StringArray("profileIds", 50, 64);
        return ctx.Store.Write(w =>
        {
            foreach (var id in ids)
            {
                if (id == ctx.ProfileId) throw BackendFailure.BadParameter("A player cannot befriend themselves.");
                // The returned row is not needed; the lookup is there to fail on an unknown id,
                // which also undoes friends added earlier in the loop.
                Profile(w, id);
                w.AddFriend(ctx.ProfileId, id);
            }
            // The store's count is taken after adding, so the cap is tested on the real total and
            // not on an estimate from the number of ids sent.
            if (w.CountFriends(ctx.ProfileId) > MaxFriends)
                throw new BackendFailure(400, ReasonCodes.LimitReached, $"A player has at most {MaxFriends} friends.");
            return BackendReply.Ok(FriendsJson(w, ctx.ProfileId));
        });
    }

    private static Task<BackendReply> RemoveFriends(CallContext ctx, Params p)
    {
        var ids = p.StringArray("profileIds", 50, 64);
        return ctx.Store.Write(w =>
        {
            // There is no profile lookup here, unlike in AddFriends, so an id without a profile
            // does not raise the not-found failure.
            foreach (var id in ids) w.RemoveFriend(ctx.ProfileId, id);
            return BackendReply.Ok(FriendsJson(w, ctx.ProfileId));
        });
    }

    private static Task<BackendReply> ListFriends(CallContext ctx, Params p) =>
        ctx.Store.Read(r => BackendReply.Ok(FriendsJson(r, ctx.ProfileId)));
}
