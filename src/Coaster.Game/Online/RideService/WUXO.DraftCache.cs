using Coaster.Engine;

namespace Coaster.Game.Online;

public static partial class WUXO
{
    /// <summary>The preference holding the index of the drafts cached on the device.</summary>
    public const string PrefRideCacheList = "wuxRideCacheList";

    public static bool IsDraftRideCached(string rideId) => !string.IsNullOrEmpty(rideId) && Preferences.HasKey(rideId);

    /// <summary>The cached draft of the ride, or nothing (no entry, an empty one, or a damaged one).</summary>
    public static WUXO_RIDE_DATA? ReadLocalDraftRideData(string rideId)
    {
        if (string.IsNullOrEmpty(rideId) || !Preferences.HasKey(rideId)) return null;
        return DATA_CONTAINER.Read<WUXO_RIDE_DATA>(Preferences.GetString(rideId), "cached draft " + rideId);
    }

    private static WUXO_RIDE_LIST GetCachedDraftList() =>
        DATA_CONTAINER.Read<WUXO_RIDE_LIST>(Preferences.GetString(PrefRideCacheList), "draft index") ?? new WUXO_RIDE_LIST();

    private static void CacheDraftList(WUXO_RIDE_LIST list)
    {
        Preferences.SetString(PrefRideCacheList, list.ExportJson());
        BackendClient.SavePreferences();
    }

    /// <summary>
    /// Keeps the draft on the device: a ride never saved gets a "temp_" id, a draft without an owner becomes the
    /// signed-in profile's, and the index gains a reference the first time.
    /// </summary>
    public static void CacheLocalDraftRideData(WUXO_RIDE_DATA rideData)
    {
        var list = GetCachedDraftList();
        if (rideData.rideDataId.Length == 0) rideData.rideDataId = TempIdPrefix + Guid.NewGuid().ToString("D");
        if (rideData.jsonDataDraft.Length == 0) Debug.LogWarning("Saving draft with no json draft data");
        // A draft stays with its profile, so a restore on this device never hands it to another park.
        if (rideData.owner.Length == 0) rideData.owner = qvCloud.CloudUserId();
        rideData.draftTimestamp = qvCloud.serverTimeEstimated;
        Preferences.SetString(rideData.rideDataId, rideData.ExportJson());
        if (list.rides.Exists(r => r.rideDataId == rideData.rideDataId))
        {
            // The index stays as it is; the draft itself is saved now so it survives a crash.
            BackendClient.SavePreferences();
            return;
        }
        list.rides.Add(new WUXO_RIDE_REF { rideDataId = rideData.rideDataId, name = rideData.name, contentTags = new List<string>(rideData.contentTags) });
        CacheDraftList(list);
    }

    public static void ClearLocalDraftRideData(string rideId)
    {
        if (string.IsNullOrEmpty(rideId)) return;
        var list = GetCachedDraftList();
        int i = list.rides.FindIndex(r => r.rideDataId == rideId);
        bool cached = Preferences.HasKey(rideId);
        // Every stored ride comes here; one that was never cached leaves the preference file alone.
        if (i < 0 && !cached) return;
        if (i >= 0) list.rides.RemoveAt(i);
        if (cached) Preferences.DeleteKey(rideId);
        CacheDraftList(list);
    }

    /// <summary>The draft index; with <paramref name="loadRideData"/> each reference carries its cached draft (nothing when missing).</summary>
    public static WUXO_RIDE_LIST GetCachedDraftRides(bool loadRideData)
    {
        var list = GetCachedDraftList();
        if (loadRideData)
            foreach (var r in list.rides) r.data = ReadLocalDraftRideData(r.rideDataId);
        return list;
    }

    /// <summary>
    /// Merges the cached drafts into the player's rides read from the backend: a newer server copy wins and clears the
    /// draft; otherwise the draft replaces the server's reference at the head, later drafts first. Drafts of another
    /// profile stay on the device and out of the list.
    /// </summary>
    internal static void ResolveAddLocalDraft(WUXO_RIDE_LIST list)
    {
        var index = GetCachedDraftList();
        if (index.rides.Count == 0) return;
        var me = qvCloud.CloudUserId();
        foreach (var cached in index.rides)
        {
            cached.data = ReadLocalDraftRideData(cached.rideDataId);
            var local = cached.data;
            if (local is null) continue;
            if (local.owner.Length > 0 && local.owner != me) continue;
            var server = list.rides.Find(r => r.rideDataId == cached.rideDataId);
            if (server?.data is { } copy && (local.buildTimestamp < copy.buildTimestamp || local.draftTimestamp < copy.draftTimestamp))
            {
                ClearLocalDraftRideData(cached.rideDataId);
                continue;
            }
            if (server is not null) list.rides.Remove(server);
            list.rides.Insert(0, cached);
        }
    }
}
