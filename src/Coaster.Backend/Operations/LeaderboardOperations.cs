using Coaster.Backend.Storage;
using Newtonsoft.Json.Linq;

namespace Coaster.Backend.Operations;

/// <summary>Leaderboards: one entry per player per board, the latest post replacing the player's entry; ranks from 1, best score first.</summary>
internal static class LeaderboardOperations
{
    public static IEnumerable<Operation> All =>
    [
        new("postScore", true, Post),
        new("getLeaderboardPage", true, Page),
        new("getLeaderboardView", true, View),
        new("removeScore", true, Remove),
    ];

    public const int MaxPage = 200;
    public const int MaxAround = 100;
    private const int MaxPayloadBytes = 64 * 1024;

    /// <summary>The board whose removal marks a gathering of earnings; removing from it stamps "lastEarningsClaim".</summary>
    internal const string TopRides = "wuxTopRides";

    private static string BoardId(Params p)
    {
        var id = p.Str("leaderboardId", 64);
        foreach (var c in id)
            if (char.IsControl(c)) throw BackendFailure.BadParameter("\"leaderboardId\" holds control characters.");
        return id;
    }

    /// <summary>Reads <paramref name="count"/> entries from <paramref name="firstRank"/> on; one more is read only to tell whether more follow
    /// (counting a whole board on every page would cost far more than the page).</summary>
    private static BackendReply Reply(IStoreReader r, string board, long firstRank, int count)
    {
        var entries = count > 0 ? r.GetLeaderboardRange(board, firstRank, count + 1) : [];
        return ReplyWriter.Reply(w =>
        {
            w.StartObject();
            w.Name("leaderboardId"u8);
            w.Value(board);
            w.Name("leaderboard"u8);
            w.StartArray();
            for (var i = 0; i < count && i < entries.Count; i++)
            {
                var e = entries[i];
                w.StartObject();
                w.Name("playerId"u8);
                w.Value(e.PlayerId);
                w.Name("name"u8);
                w.Value(e.PlayerName);
                w.Name("score"u8);
                w.Value(e.Score);
                w.Name("rank"u8);
                w.Value(e.Rank);
                w.Name("data"u8);
                w.RawValue(e.DataJson);
                w.Name("postedAt"u8);
                w.Value(e.PostedAt);
                w.EndObject();
            }
            w.EndArray();
            w.Name("moreBefore"u8);
            w.Value(firstRank > 1 && count > 0);
            w.Name("moreAfter"u8);
            w.Value(entries.Count > count);
            w.EndObject();
        });
    }

    private static Task<BackendReply> Post(CallContext ctx, Params p)
    {
        var board = BoardId(p);
        var score = p.Long("score");
        var data = p.Has("data") ? p.Data("data", MaxPayloadBytes) : "{}";
        return ctx.Store.Write(w =>
        {
            w.UpsertLeaderboardEntry(board, ctx.ProfileId, score, data, ctx.Now);
            var entry = w.GetLeaderboardEntry(board, ctx.ProfileId)!;
            return BackendReply.Ok(new JObject { ["leaderboardId"] = board, ["score"] = score, ["rank"] = entry.Rank });
        });
    }

    // Indexes count from 0 and the end index is included: 0 to 100 is the first 101 entries.
    private static Task<BackendReply> Page(CallContext ctx, Params p)
    {
        var board = BoardId(p);
        var start = p.Int("startIndex", 0);
        var end = p.Int("endIndex", 0);
        if (end < start) throw BackendFailure.BadParameter("\"endIndex\" must not lie before \"startIndex\".");
        var count = (int)Math.Min((long)end - start + 1, MaxPage);
        return ctx.Store.Read(r => Reply(r, board, start + 1L, count));
    }

    private static Task<BackendReply> View(CallContext ctx, Params p)
    {
        var board = BoardId(p);
        var before = Math.Min(p.Int("before", 0), MaxAround);
        var after = Math.Min(p.Int("after", 0), MaxAround);
        return ctx.Store.Read(r =>
        {
            if (r.GetLeaderboardEntry(board, ctx.ProfileId) is not { } own) return Reply(r, board, 1, 0);
            var first = Math.Max(1, own.Rank - before);
            return Reply(r, board, first, (int)(own.Rank - first) + 1 + after);
        });
    }

    private static Task<BackendReply> Remove(CallContext ctx, Params p)
    {
        var board = BoardId(p);
        return ctx.Store.Write(w =>
        {
            var removed = w.DeleteLeaderboardEntry(board, ctx.ProfileId);
            // The game removes its top-rides entry when it gathers earnings; that moment is the claim time it reads back,
            // and at most once an hour it sets what the gathered rides may be paid.
            if (board == TopRides) EarningsAllowance.Gathered(w, ctx);
            return BackendReply.Ok(new JObject { ["leaderboardId"] = board, ["removed"] = removed });
        });
    }
}
