/*
 * Reads parks from user records, leaderboards and stored id lists, and keeps the follow list and
 * the player's rankings up to date. Requests run inside SignIn and answer through one of two
 * callbacks, either of which may be null. Leaderboard reads share ParkBoard, while the follow
 * lists go through ReadParkIds, which splits the stored text, has NameParks fetch the names page
 * by page and joins both in ParksOf. State.following is the shared cache: RefreshFollowingList
 * fills it, and FollowPark and UnFollowPark adjust it only once it exists and the server has
 * accepted the change.
 */
using Coaster.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Coaster.Game.Online;

public static partial class WUXO
{
    private const int FollowersListed = 100;
    /// <summary>The most ids one "GetParkNames" call may ask for, as the backend allows, and the text they may take.</summary>
    private const int ParkNamesPage = 500;
    /// <summary>
    /// 500 x 65 = 32,500 characters, which is room for a full page of 64-character ids with one
    /// separator counted for each.
    /// </summary>
    private const int ParkNamesPageChars = ParkNamesPage * 65;

    public static void GetPark(string ownerId, Action<WUXO_PARK>? succeeded, Action<WUXO_ERROR>? failed) =>
        SignIn(() => qvCloud.GetUserInfo(ownerId, u =>
        {
            var park = new WUXO_PARK { parkName = u.profileName ?? "", userId = u.profileId ?? "" };
            BadWordFilter(park);
            succeeded?.Invoke(park);
        }, f => failed?.Invoke(new WUXO_ERROR(f))), failed);

    /// <summary>Parks by player name, or one of the rankings for the keywords "@top", "@new" and "@followers".</summary>
    public static void SearchParks(string query, Action<WUXO_PARK_LIST>? succeeded, Action<WUXO_ERROR>? failed)
    {
        switch (query.ToLowerInvariant())
        {
            case "@top": GetTopParks(succeeded, failed); return;
            case "@new": GetNewParks(succeeded, failed); return;
            case "@followers": GetMostFollowers(succeeded, failed); return;
        }
        SignIn(() => qvCloud.SearchUsers(query, 100, r =>
        {
            var list = new WUXO_PARK_LIST();
            foreach (var u in r.users) list.parks.Add(new WUXO_PARK { parkName = u.profileName ?? "", userId = u.profileId ?? "", userData = u.playerSummaryData ?? "" });
            BadWordFilter(list);
            succeeded?.Invoke(list);
        }, f => failed?.Invoke(new WUXO_ERROR(f))), failed);
    }

    /// <summary>
    /// Where stats_rank comes from: Position numbers the entries from 1 in reply order, Stored
    /// leaves whatever the entry's own data holds, and Entry takes the rank the backend gave.
    /// </summary>
    private enum ParkRank { Position, Stored, Entry }

    public static void GetTopParks(Action<WUXO_PARK_LIST>? succeeded, Action<WUXO_ERROR>? failed) => ParkBoard("parkRanking", ParkRank.Position, false, succeeded, failed);

    public static void GetMostFollowers(Action<WUXO_PARK_LIST>? succeeded, Action<WUXO_ERROR>? failed) => ParkBoard("parkFollowers", ParkRank.Position, false, succeeded, failed);

    public static void GetNewParks(Action<WUXO_PARK_LIST>? succeeded, Action<WUXO_ERROR>? failed) => ParkBoard("parkNew", ParkRank.Stored, false, succeeded, failed);

    /// <summary>
    /// A player view need not begin at first place, so counting from 1 would be wrong; the
    /// backend's rank is used instead.
    /// </summary>
    public static void GetTopParksPlayerView(Action<WUXO_PARK_LIST>? succeeded, Action<WUXO_ERROR>? failed) => ParkBoard("parkRanking", ParkRank.Entry, true, succeeded, failed);

    public static void GetMostFollowersPlayerView(Action<WUXO_PARK_LIST>? succeeded, Action<WUXO_ERROR>? failed) => ParkBoard("parkFollowers", ParkRank.Entry, true, succeeded, failed);

    /// <summary>The player's own "parkRanking" entry, or a fresh park when there is none.</summary>
    public static void GetParkPlayerRanking(Action<WUXO_PARK>? succeeded, Action<WUXO_ERROR>? failed) =>
        SignIn(() => qvCloud.GetLeaderboardPlayerView("parkRanking", 0, 0, r =>
        {
            var park = new WUXO_PARK();
            if (r.leaderboard.Count > 0)
            {
                // Unreadable data is only logged, so the park may keep its defaults. The rank is
                // set after the import so that the backend's value replaces any rank stored in the
                // data.
                park.TryImportJson(r.leaderboard[0].data, "park entry");
                park.stats_rank = r.leaderboard[0].rank;
            }
            BadWordFilter(park);
            succeeded?.Invoke(park);
        }, f => failed?.Invoke(new WUXO_ERROR(f))), failed);

    /// <summary>
    /// Shared reader for the park boards: it turns entries into parks, ranks them by the chosen
    /// rule and filters the list before handing it over.
    /// </summary>
    private static void ParkBoard(string board, ParkRank rank, bool playerView, Action<WUXO_PARK_LIST>? succeeded, Action<WUXO_ERROR>? failed) =>
        SignIn(() =>
        {
            Action<CloudResultLeaderboard> read = r =>
            {
                var list = new WUXO_PARK_LIST();
                foreach (var entry in r.leaderboard)
                {
                    var park = new WUXO_PARK();
                    park.TryImportJson(entry.data, "park entry of " + board);
                    // The park is not in the list yet, hence the + 1: the first entry gets 0 + 1 =
                    // 1. Entries with damaged data are added too, so later ranks still match their
                    // place in the reply.
                    if (rank == ParkRank.Position) park.stats_rank = list.parks.Count + 1;
                    else if (rank == ParkRank.Entry) park.stats_rank = entry.rank;
                    list.parks.Add(park);
                }
                BadWordFilter(list);
                succeeded?.Invoke(list);
            };
            Action<CloudResult> fail = f => failed?.Invoke(new WUXO_ERROR(f));
            if (playerView) qvCloud.GetLeaderboardPlayerView(board, 10, 10, read, fail);
            else qvCloud.GetLeaderboardList(board, 0, 100, read, fail);
        }, failed);

    // ---- Following ----

    public static void FollowPark(WUXO_PARK park, Action? succeeded, Action<WUXO_ERROR>? failed) =>
        SignIn(() => qvCloud.RunServerScript("Follow", [new("follower", qvCloud.CloudUserId()), new("followee", park.userId)], _ =>
        {
            // Touched only after the server accepted. A missing cache stays missing, because a
            // list holding just this park would pass for the full one; following the same park
            // twice adds it once.
            if (State.following is { } cache && !cache.parks.Exists(p => p.userId == park.userId)) cache.parks.Add(park);
            succeeded?.Invoke();
        }, f => failed?.Invoke(new WUXO_ERROR(f))), failed);

    public static void UnFollowPark(WUXO_PARK park, Action? succeeded, Action<WUXO_ERROR>? failed) =>
        SignIn(() => qvCloud.RunServerScript("Unfollow", [new("follower", qvCloud.CloudUserId()), new("followee", park.userId)], _ =>
        {
            if (State.following is { } cache)
            {
                // Matched by user id, since the caller's park may be a different object from the
                // cached one.
                int i = cache.parks.FindIndex(p => p.userId == park.userId);
                if (i >= 0) cache.parks.RemoveAt(i);
            }
            succeeded?.Invoke();
        }, f => failed?.Invoke(new WUXO_ERROR(f))), failed);

    public static void RefreshFollowingList(Action? succeeded, Action<WUXO_ERROR>? failed) =>
        SignIn(() => ReadParkIds("following", int.MaxValue, (_, parks) =>
        {
            // Replaced as a whole and only once all pages of names are in, so a failed refresh
            // keeps the earlier list.
            State.following = parks;
            succeeded?.Invoke();
        }, failed), failed);

    /// <summary>The player's follower count (every piece of the stored list) and the first hundred of them as parks.</summary>
    public static void GetFollowers(Action<int, WUXO_PARK_LIST>? succeeded, Action<WUXO_ERROR>? failed) =>
        SignIn(() => ReadParkIds("followers", FollowersListed, succeeded, failed), failed);

    /// <summary>
    /// Reads the stored "count" field and names no parks, so it needs no script call. GetFollowers
    /// counts the pieces of the id list instead.
    /// </summary>
    public static void GetFollowersCount(Action<int>? succeeded, Action<WUXO_ERROR>? failed) =>
        SignIn(() => qvCloud.GetUserSingeltonData("followers", r =>
        {
            if (string.IsNullOrEmpty(r.result))
            {
                succeeded?.Invoke(0);
                return;
            }
            int count = 0;
            var token = TryParse(r.result) is { } data ? CloudJson.Find(data, "count") : null;
            // Only plain digits with an optional leading sign are accepted: "12" gives 12, while
            // "1,200" gives 0 with a warning, as TryParse zeroes count when it fails.
            if (token is null || !int.TryParse(CloudJson.TextOf(token), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out count))
                Debug.LogWarning("Followers without a readable count; counted as none");
            succeeded?.Invoke(count);
        }, f => failed?.Invoke(new WUXO_ERROR(f))), failed);

    /// <summary>
    /// Gives null for faults that CloudJson recognises as a bad reply; other exceptions pass
    /// through to the caller.
    /// </summary>
    private static JObject? TryParse(string json)
    {
        try
        {
            return CloudJson.Parse(json);
        }
        catch (Exception e) when (CloudJson.IsReplyFault(e))
        {
            return null;
        }
    }

    /// <summary>Reads an id list singleton ("a;b;"), names its parks and answers the number of pieces with the first <paramref name="most"/> parks.</summary>
    private static void ReadParkIds(string singleton, int most, Action<int, WUXO_PARK_LIST>? succeeded, Action<WUXO_ERROR>? failed) =>
        qvCloud.GetUserSingeltonData(singleton, r =>
        {
            // A missing singleton, unreadable JSON and an absent or null "follow" all become empty
            // text, which answers 0 and an empty list as a success.
            var text = string.IsNullOrEmpty(r.result) ? "" : TryParse(r.result) is { } data && CloudJson.Find(data, "follow") is { Type: not JTokenType.Null } f ? CloudJson.TextOf(f) : "";
            if (text.EndsWith(';')) text = text[..^1];
            if (text.Length == 0)
            {
                succeeded?.Invoke(0, new WUXO_PARK_LIST());
                return;
            }
            // Empty and repeated pieces stay in this array because its length is the count
            // answered: "a;;b" counts as 3, though just two ids are asked for.
            var pieces = SplitParkIds(text);
            // Only the parks listed are named, in pages the backend accepts.
            var ids = pieces.Take(most).Where(p => p.Length > 0).Distinct(StringComparer.Ordinal).ToList();
            NameParks(ids, 0, new Dictionary<string, string>(), names => succeeded?.Invoke(pieces.Length, ParksOf(pieces, names, most)), failed);
        }, e => failed?.Invoke(new WUXO_ERROR(e)));

    /// <summary>Asks "GetParkNames" for the ids from <paramref name="from"/> on, one page after the other, gathering their names.</summary>
    private static void NameParks(List<string> ids, int from, Dictionary<string, string> names, Action<Dictionary<string, string>> done, Action<WUXO_ERROR>? failed)
    {
        // Ends the recursion, and also covers an empty id list, which finishes without calling the
        // server.
        if (from >= ids.Count)
        {
            done(names);
            return;
        }
        // The page is the range from "from" up to but not including "end", closed by 500 ids or
        // 32,500 characters, whichever comes first. With 100-character ids each takes 101, so 321
        // fit. The first id is taken whatever its length; otherwise "end" would not move and the
        // recursion would repeat the same page forever.
        int end = from, chars = 0;
        while (end < ids.Count && end - from < ParkNamesPage && (end == from || chars + ids[end].Length + 1 <= ParkNamesPageChars))
            chars += ids[end++].Length + 1;
        qvCloud.RunServerScript("GetParkNames", [new("parkIds", string.Join(';', ids.GetRange(from, end - from)))], reply =>
        {
            var page = ReadParkNames(reply.jsonData);
            if (page is null)
            {
                // One unreadable page fails the whole request; names gathered from earlier pages
                // are not handed over.
                failed?.Invoke(new WUXO_ERROR(ClientError, "Unreadable park names"));
                return;
            }
            foreach (var (id, name) in page) names.TryAdd(id, name);
            // The next page is asked for only after this reply, starting at the first id not yet
            // sent.
            NameParks(ids, end, names, done, failed);
        }, e => failed?.Invoke(new WUXO_ERROR(e)));
    }

    /// <summary>The pieces of a stored id list: one ";" at the end is dropped, empty pieces stay; nothing for an empty list.</summary>
    internal static string[] SplitParkIds(string follow)
    {
        // "a;;b;" gives "a", "" and "b"; both "" and ";" give an empty array.
        if (follow.EndsWith(';')) follow = follow[..^1];
        return follow.Length == 0 ? [] : follow.Split(';');
    }

    /// <summary>One park per non-empty piece among the first <paramref name="most"/>, named from the script's answer or "".</summary>
    internal static WUXO_PARK_LIST ParksOf(string[] pieces, Dictionary<string, string> names, int most)
    {
        var list = new WUXO_PARK_LIST();
        // The limit counts empty pieces too, just as Take does in ReadParkIds, so the parks listed
        // here are the ones whose names were requested. "a;;b" with a limit of 2 lists only "a".
        for (int i = 0; i < pieces.Length && i < most; i++)
            if (pieces[i].Length > 0) list.parks.Add(new WUXO_PARK { userId = pieces[i], parkName = names.GetValueOrDefault(pieces[i], "") });
        return list;
    }

    /// <summary>The names of the script's answer by id (the first naming of an id wins); nothing for a reply that is not one.</summary>
    internal static Dictionary<string, string>? ReadParkNames(string? reply)
    {
        try
        {
            var response = CloudJson.Find(CloudJson.Parse(reply ?? ""), "data", "response");
            // Anything but an object under data.response counts as unreadable, which NameParks
            // reports as a failure.
            if (response is not JObject) return null;
            var parsed = response.ToObject<ParkNames>();
            // An explicit null list is refused, whereas an absent one keeps the record's empty
            // default and yields an empty map.
            if (parsed?.Parks is null) return null;
            var names = new Dictionary<string, string>();
            // JSON can put null into these non-nullable fields, and a null key would make the
            // dictionary throw.
            foreach (var p in parsed.Parks)
                if (p is not null) names.TryAdd(p.Id ?? "", p.Name ?? "");
            return names;
        }
        catch (Exception e) when (CloudJson.IsReplyFault(e) || e is JsonException or ArgumentException)
        {
            return null;
        }
    }

    // ---- Rankings ----

    /// <summary>Adds the claimed views and favourites to the player's park entry and posts it by likes x 100 + views.</summary>
    public static void UpdateParkRanking(WUXO_EARNINGS_LIST rewards, Action? succeeded, Action<WUXO_ERROR>? failed) =>
        GetParkPlayerRanking(park =>
        {
            // Set on each update, so a player with no entry yet gets an identified one and a
            // renamed park is posted under its current name.
            park.userId = qvCloud.CloudUserId();
            park.parkName = GetParkName();
            // A negative total restarts at zero, so it cannot swallow part of what is being
            // claimed.
            if (park.stats_views < 0) park.stats_views = 0;
            if (park.stats_likes < 0) park.stats_likes = 0;
            foreach (var r in rewards.rewards)
            {
                park.stats_views += r.views + r.views_extra;
                park.stats_likes += r.favs + r.favs_extra;
            }
            // 3 likes and 250 views score 550. An overflow wraps around instead of throwing.
            park.stats_score = unchecked(park.stats_likes * 100 + park.stats_views);
            qvCloud.PostToLeaderboard("parkRanking", park.stats_score, park.ExportJson(), _ => succeeded?.Invoke(), f => failed?.Invoke(new WUXO_ERROR(f)));
        }, failed);

    /// <summary>Posts the player's follower count (nothing without followers) and answers it.</summary>
    public static void UpdateFollowersRanking(Action<int>? succeeded, Action<WUXO_ERROR>? failed) =>
        GetFollowersCount(count =>
        {
            var park = new WUXO_PARK { userId = qvCloud.CloudUserId(), parkName = GetParkName(), stats_followers = count };
            // An unreadable count arrives here as 0 as well. Nothing is posted then, and the
            // caller still gets a success.
            if (count <= 0)
            {
                succeeded?.Invoke(count);
                return;
            }
            qvCloud.PostToLeaderboard("parkFollowers", count, park.ExportJson(), _ => succeeded?.Invoke(count), f => failed?.Invoke(new WUXO_ERROR(f)));
        }, failed);
}
