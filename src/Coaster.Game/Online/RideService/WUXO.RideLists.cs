/*
 * Fetches lists of rides from the cloud backend, keeps the player's favourites, and looks up ride
 * icons. A cloud request goes through SignIn, then a qvCloud call whose reply is turned into a
 * WUXO_RIDE_LIST or a WUXO_ERROR for the caller's callbacks. Leaderboard lists share one loader,
 * while entity lists pair the reply's entities with their texts and build references from both.
 * Favourites are edited in State.favsCache and uploaded as a whole list, so the cache must be
 * loaded before an edit. Featured rides and icons need no sign-in and answer before the method
 * returns.
 */
using Coaster.Engine;
using Coaster.Game.Framework;
using Newtonsoft.Json.Linq;

namespace Coaster.Game.Online;

public static partial class WUXO
{
    /// <summary>
    /// Load, add and remove must use the same key, or edits would go to a different record than the
    /// one read back.
    /// </summary>
    public const string FavsSingleton = "wuxFavs";
    /// <summary>Liking one's own ride.</summary>
    public const int OwnRide = 1110000;
    private const int LeaderboardPageEnd = 100;

    // ---- Leaderboard lists ----

    public static void GetRidesTop(Action<WUXO_RIDE_LIST>? succeeded, Action<WUXO_ERROR>? failed) =>
        GetRidesOfBoard("wuxTopRides", (l, score) => l.score = score, succeeded, failed);

    /// <summary>
    /// Passes no figure because the score on this board is the running count of created rides,
    /// which orders the entries but measures nothing about the ride.
    /// </summary>
    public static void GetRidesNew(Action<WUXO_RIDE_LIST>? succeeded, Action<WUXO_ERROR>? failed) =>
        GetRidesOfBoard("wuxRidesNew", null, succeeded, failed);

    public static void GetRidesMostViewed(Action<WUXO_RIDE_LIST>? succeeded, Action<WUXO_ERROR>? failed) =>
        GetRidesOfBoard("wuxMostViewed", (l, score) => l.views = score, succeeded, failed);

    public static void GetRidesMostValuable(Action<WUXO_RIDE_LIST>? succeeded, Action<WUXO_ERROR>? failed) =>
        GetRidesOfBoard("wuxRidesValue", (l, score) => l.value = score, succeeded, failed);

    /// <summary>
    /// Posted payloads hold only id, name and tags, so the board's number has to come from the
    /// entry's score; figure picks the listing field that receives it, and null drops the score.
    /// </summary>
    private static void GetRidesOfBoard(string board, Action<WUXO_LISTING_DATA, int>? figure, Action<WUXO_RIDE_LIST>? succeeded, Action<WUXO_ERROR>? failed) =>
        SignIn(() => qvCloud.GetLeaderboardList(board, 0, LeaderboardPageEnd, r =>
        {
            var list = new WUXO_RIDE_LIST();
            foreach (var entry in r.leaderboard)
            {
                var ride = new WUXO_RIDE_REF();
                ride.TryImportJson(entry.data, "leaderboard entry of " + board);
                // Set after the import so that the rank in the reply wins over one carried in the
                // entry's own text.
                ride.listingData.rank = entry.rank;
                // An out-of-range score does not throw here: an integral 4294967301 would wrap to
                // 5.
                figure?.Invoke(ride.listingData, unchecked((int)entry.score));
                list.rides.Add(ride);
            }
            BadWordFilter(list);
            succeeded?.Invoke(list);
        }, f => failed?.Invoke(new WUXO_ERROR(f))), failed);

    /// <summary>The builder rides of the channel catalogue, in its order; answers at once and never fails.</summary>
    public static void GetRidesFeatured(Action<WUXO_RIDE_LIST>? succeeded, Action<WUXO_ERROR>? failed)
    {
        var list = new WUXO_RIDE_LIST();
        // Without a registered IFeaturedRides service the caller still gets success, with an empty
        // list.
        if (Engine.Engine.Current.Services.Find<IFeaturedRides>() is { } featured) list.rides.AddRange(featured.FeaturedRides());
        succeeded?.Invoke(list);
    }

    // ---- Entity lists ----

    public static void GetRidesUserOwned(bool resolveCached, Action<WUXO_RIDE_LIST>? succeeded, Action<WUXO_ERROR>? failed) =>
        SignIn(() => qvCloud.GetGlobalDataListByOwnerType("", RideEntityType, 100, r =>
        {
            var list = new WUXO_RIDE_LIST();
            ForEachEntity(r, (entity, data) => list.rides.Add(RideRef(entity, data)));
            // Has to run before the callback, since it works on the list that is about to be
            // handed over.
            if (resolveCached) ResolveAddLocalDraft(list);
            succeeded?.Invoke(list);
        }, f => failed?.Invoke(new WUXO_ERROR(f))), failed);

    /// <summary>A park's rides, without the tutorial ride.</summary>
    public static void GetRidesByPark(string parkId, Action<WUXO_RIDE_LIST>? succeeded, Action<WUXO_ERROR>? failed) =>
        SignIn(() => qvCloud.GetGlobalDataListByOwnerType(parkId, RideEntityType, 100, r =>
        {
            var list = new WUXO_RIDE_LIST();
            ForEachEntity(r, (entity, data) =>
            {
                var ride = RideRef(entity, data);
                // The whole name must match, ignoring case: "Tutorial" is dropped, "Tutorial 2"
                // stays.
                if (ride.name.ToLowerInvariant() != "tutorial") list.rides.Add(ride);
            });
            succeeded?.Invoke(list);
        }, f => failed?.Invoke(new WUXO_ERROR(f))), failed);

    /// <summary>The player's rides with their server counters; counters read later for the same ride replace earlier ones.</summary>
    public static void GetRidesUserOwnedWithStats(Action<WUXO_RIDE_LIST>? succeeded, Action<WUXO_ERROR>? failed) =>
        SignIn(() => qvCloud.GetGlobalDataListByOwner("", 200, r =>
        {
            var list = new WUXO_RIDE_LIST();
            ForEachEntity(r, (entity, data) =>
            {
                // TypeOf lowercases its result, so the literals compared here must be lowercase;
                // RideEntityType, "wuxRide", would not match.
                if (TypeOf(entity) == "wuxride") list.rides.Add(RideRef(entity, data));
            });
            // Needs its own pass: a counter entity may come before its ride in the reply, and the
            // lookup below only finds rides already listed.
            ForEachEntity(r, (entity, data) =>
            {
                if (TypeOf(entity) != "wuxrtstats") return;
                var indexed = CloudJson.Find(entity, "entityIndexedId") is { Type: not JTokenType.Null } t ? CloudJson.TextOf(t) : "";
                var ride = list.rides.FirstOrDefault(x => x.rideDataId == indexed);
                // Counters whose ride is not in this reply are skipped.
                if (ride is null) return;
                var stats = new WUXO_REALTIME_STATS();
                stats.TryImportJson(data, "counters of " + indexed);
                ride.stats = stats;
            });
            succeeded?.Invoke(list);
        }, f => failed?.Invoke(new WUXO_ERROR(f))), failed);

    private static string TypeOf(JToken entity) =>
        CloudJson.Find(entity, "entityType") is { Type: not JTokenType.Null } t ? CloudJson.TextOf(t).ToLowerInvariant() : "";

    /// <summary>Walks the reply's entities with their data texts; a reply whose list does not match its texts walks nothing.</summary>
    private static void ForEachEntity(CloudResultList r, Action<JToken, string> each)
    {
        // Entities and texts belong together by position. The walk stops at the shorter of the
        // two, so three entities with two texts give two calls; a missing text list or entity list
        // gives none.
        var texts = r.resultList ?? [];
        if (CloudJson.Find(CloudJson.Parse(r.jsonData ?? ""), "data", "entityList") is not JArray entities) return;
        for (int i = 0; i < entities.Count && i < texts.Count; i++) each(entities[i], texts[i]);
    }

    /// <summary>
    /// Imports the stored text first, then lets the entity's id and version override it, because
    /// the text may hold an older id such as the temporary one a ride had when it was created.
    /// </summary>
    private static WUXO_RIDE_REF RideRef(JToken entity, string data)
    {
        var ride = new WUXO_RIDE_DATA();
        ride.TryImportJson(data, "ride entity");
        if (CloudJson.Find(entity, "entityId") is { Type: not JTokenType.Null } id) ride.rideDataId = CloudJson.TextOf(id);
        // A missing version keeps the imported one, while an unreadable version becomes 0;
        // exceptions that IsReplyFault does not recognise still propagate.
        if (CloudJson.Find(entity, "version") is { } version)
        {
            try
            {
                ride.savedVersion = CloudJson.Int32Of(version);
            }
            catch (Exception e) when (CloudJson.IsReplyFault(e))
            {
                ride.savedVersion = 0;
            }
        }
        // Carries the full record in data, which CommitRideStats dereferences without a null
        // check.
        return new WUXO_RIDE_REF { name = ride.name, rideDataId = ride.rideDataId, data = ride, contentTags = ride.contentTags };
    }

    // ---- Favourites ----

    /// <summary>The favourites; with a cached copy allowed and present, answers twice: the cached list, then the fresh one.</summary>
    public static void GetRidesUserFavs(Action<WUXO_RIDE_LIST>? succeeded, Action<WUXO_ERROR>? failed, bool allowCachedCopy) =>
        SignIn(() =>
        {
            // Cleared before the request, so a failed reload leaves no cache and the next edit
            // loads again.
            if (!allowCachedCopy) State.favsCache = null;
            if (State.favsCache is not null) succeeded?.Invoke(State.favsCache);
            qvCloud.GetUserSingeltonData(FavsSingleton, r =>
            {
                var list = new WUXO_RIDE_LIST();
                if (!string.IsNullOrEmpty(r.result))
                {
                    list.TryImportJson(r.result, "favourites");
                    BadWordFilter(list);
                }
                // An empty reply is cached as an empty list, not null, so it counts as loaded.
                State.favsCache = list;
                succeeded?.Invoke(list);
            }, f => failed?.Invoke(new WUXO_ERROR(f)));
        }, failed);

    // The cache, loaded first when absent; a load answers once here even when it answers twice.
    private static void WithFavsCache(Action<WUXO_RIDE_LIST> then, Action<WUXO_ERROR>? failed)
    {
        if (State.favsCache is not null)
        {
            then(State.favsCache);
            return;
        }
        // The fresh list is stored in State before it is passed on, so then edits the cached
        // object itself.
        GetRidesUserFavs(then, failed, true);
    }

    public static void AddUserFavs(WUXO_RIDE_DATA rideData, Action? succeeded, Action<WUXO_ERROR>? failed) =>
        SignIn(() =>
        {
            // Checked inside SignIn because the user id is needed; failing here also keeps
            // AddRideToFavs from counting the like.
            if (rideData.owner == qvCloud.CloudUserId())
            {
                failed?.Invoke(new WUXO_ERROR(OwnRide, "Can't like my own ride"));
                return;
            }
            WithFavsCache(cache =>
            {
                // A ride already present reports success without an upload.
                if (IsRideInList(cache, rideData.rideDataId))
                {
                    succeeded?.Invoke();
                    return;
                }
                cache.rides.Add(new WUXO_RIDE_REF { rideDataId = rideData.rideDataId, name = rideData.name, contentTags = rideData.contentTags });
                qvCloud.UpdateUserSingeltonData(FavsSingleton, cache.ExportJson(), _ => succeeded?.Invoke(), f => failed?.Invoke(new WUXO_ERROR(f)));
            }, failed);
        }, failed);

    public static void RemoveUserFavs(string rideId, Action? succeeded, Action<WUXO_ERROR>? failed) =>
        SignIn(() => WithFavsCache(cache =>
        {
            var index = cache.rides.FindIndex(x => x.rideDataId == rideId);
            if (index < 0)
            {
                succeeded?.Invoke();
                return;
            }
            cache.rides.RemoveAt(index);
            qvCloud.UpdateUserSingeltonData(FavsSingleton, cache.ExportJson(), _ => succeeded?.Invoke(), f =>
            {
                // The entry has already left the cached list, so after a failed upload the cache
                // is dropped and the next use reads the server's list.
                State.favsCache = null;
                failed?.Invoke(new WUXO_ERROR(f));
            });
        }, failed), failed);

    /// <summary>Adds the ride to the favourites and counts one favourite, also when it already was one.</summary>
    public static void AddRideToFavs(WUXO_RIDE_DATA ride, Action? succeeded, Action<WUXO_ERROR>? failed) =>
        AddUserFavs(ride, () => RegisterRTStats(ride.rideDataId, 0, 0, 1, succeeded, failed), failed);

    /// <summary>Removes the ride from the favourites and counts one favourite less, also when it was none.</summary>
    public static void RemoveRideFromFavs(string rideId, Action? succeeded, Action<WUXO_ERROR>? failed) =>
        RemoveUserFavs(rideId, () => RegisterRTStats(rideId, 0, 0, -1, succeeded, failed), failed);

    public static bool IsRideInList(WUXO_RIDE_LIST list, string rideId)
    {
        foreach (var r in list.rides)
            if (r.rideDataId == rideId) return true;
        return false;
    }

    // ---- Icons ----

    public static Sprite? GetRideIcon(WUXO_RIDE_REF ride, Action<Sprite>? succeeded, Action<WUXO_ERROR>? failed) =>
        _GetRideIcon(ride.contentTags, succeeded, failed);

    public static Sprite? GetRideIcon(WUXO_RIDE_DATA ride, Action<Sprite>? succeeded, Action<WUXO_ERROR>? failed) =>
        _GetRideIcon(ride.contentTags, succeeded, failed);

    /// <summary>The icon of the first content tag, or the default one; a tag naming anything outside the icon folder finds nothing.</summary>
#pragma warning disable IDE1006 // named as the framework's design names them
    public static Sprite? _GetRideIcon(List<string> contentTags, Action<Sprite>? succeeded, Action<WUXO_ERROR>? failed)
#pragma warning restore IDE1006
    {
        // With no tags the path becomes "channels/rollercoaster1". Only the first tag is tried,
        // and one without a sprite fails instead of falling back to this default.
        var name = contentTags.Count > 0 ? contentTags[0] : "rollercoaster1";
        var sprite = Resources.Load<Sprite>("channels/" + name);
        if (sprite == null)
        {
            failed?.Invoke(new WUXO_ERROR(ClientError, "Icon not found"));
            return null;
        }
        succeeded?.Invoke(sprite);
        return sprite;
    }
}
