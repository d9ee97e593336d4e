using Coaster.Engine;
using Coaster.Game.Framework;

namespace Coaster.Game.Online;

public static partial class WUXO
{
    public const string RideEntityType = "wuxRide";
    public const string TempIdPrefix = "temp_";

    /// <summary>The client's own failure code: nothing cached, nothing to read, no session.</summary>
    public const int ClientError = 1000000;
    /// <summary>Publishing with negative available cash, or buying with too few crowns.</summary>
    public const int InsufficientCurrency = 100000000;
    /// <summary>A draft save over a newer copy on the server.</summary>
    public const int NewerCopyOnServer = 100000001;
    /// <summary>Offline with a session, and every share-link request.</summary>
    public const int NotAvailable = -1;

    private static bool IsNewRide(string rideDataId) => string.IsNullOrEmpty(rideDataId) || rideDataId.StartsWith(TempIdPrefix, StringComparison.Ordinal);

    /// <summary>
    /// Publishes the built ride: stores it with its document and pays the builder's reservation. A failure puts the
    /// document, draft and publish time back as they were.
    /// </summary>
    public static void BuildRide(WUXO_RIDE_DATA rideData, string jsonRideData, Action<WUXO_RIDE_DATA>? succeeded, Action<WUXO_ERROR>? failed) =>
        SignIn(() =>
        {
            if (cashAmountAvailable < 0)
            {
                failed?.Invoke(new WUXO_ERROR(InsufficientCurrency, "Insuffucient Currency"));
                return;
            }
            var id = rideData.rideDataId;
            var buildTimestamp = rideData.buildTimestamp;
            var jsonDataDraft = rideData.jsonDataDraft;
            var jsonData = rideData.jsonData;
            rideData.buildTimestamp = qvCloud.serverTime;
            rideData.jsonDataDraft = "";
            rideData.jsonData = jsonRideData;
            UpdateRideData(rideData, stored =>
            {
                int reserved = cashReservation;
                if (reserved > 0)
                {
                    // Paid without waiting: the next fresh sign-in corrects the local wallet if the server disagrees.
                    qvCloud.RunServerScript("wuxConsumeVC", [new("cash", reserved)]);
                    State.cashAmount -= reserved;
                    ClearReservations();
                }
                if (stored.name.Length > 0 && stored.name.ToLowerInvariant() != "tutorial") qvPoki.HappyTime(1);
                ClearLocalDraftRideData(id);
                succeeded?.Invoke(stored);
            }, e =>
            {
                rideData.buildTimestamp = buildTimestamp;
                rideData.jsonDataDraft = jsonDataDraft;
                rideData.jsonData = jsonData;
                failed?.Invoke(e);
            });
        }, failed);

    /// <summary>
    /// Saves a draft on the backend, or in the local draft cache when the backend cannot take it; fails only when the
    /// server holds a newer copy.
    /// </summary>
    public static void SaveRideDraft(WUXO_RIDE_DATA rideData, string jsonDraftData, Action<WUXO_RIDE_DATA>? succeeded, Action<WUXO_ERROR>? failed)
    {
        var id = rideData.rideDataId;
        rideData.draftTimestamp = qvCloud.serverTimeEstimated;
        rideData.jsonDataDraft = jsonDraftData;
        if (IsNewRide(id) || !IsDraftRideCached(id))
        {
            StoreOrCache();
            return;
        }
        GetRideData(id, server =>
        {
            if (rideData.buildTimestamp < server.buildTimestamp || rideData.draftTimestamp < server.draftTimestamp)
            {
                failed?.Invoke(new WUXO_ERROR(NewerCopyOnServer, "Can't overwrite newer copy on the server"));
                return;
            }
            rideData.commitedViewsTotal = server.commitedViewsTotal;
            rideData.commitedFavs = server.commitedFavs;
            rideData.commitedViewsFavs = server.commitedViewsFavs;
            StoreOrCache();
        }, _ => Cache());

        void StoreOrCache() => UpdateRideData(rideData, stored =>
        {
            ClearLocalDraftRideData(id);
            succeeded?.Invoke(stored);
        }, _ => Cache());

        void Cache()
        {
            CacheLocalDraftRideData(rideData);
            succeeded?.Invoke(rideData);
        }
    }

    /// <summary>Creates the ride's entity (a new or device-only ride) or updates it, and makes the listing posts of a newly listed ride.</summary>
    public static void UpdateRideData(WUXO_RIDE_DATA rideData, Action<WUXO_RIDE_DATA>? succeeded, Action<WUXO_ERROR>? failed) =>
        SignIn(() =>
        {
            if (IsNewRide(rideData.rideDataId))
            {
                if (rideData.owner.Length == 0) rideData.owner = qvCloud.CloudUserId();
                rideData.savedVersion = 1;
                rideData.listed = rideData.jsonData.Length > 0 && rideData.allowListing;
                qvCloud.CreateGlobalData(RideEntityType, rideData.ExportJson(), r =>
                {
                    rideData.rideDataId = r.result;
                    UpdateRideListing(rideData, rideData.listed);
                    succeeded?.Invoke(rideData);
                }, f =>
                {
                    rideData.listed = false;
                    failed?.Invoke(new WUXO_ERROR(f));
                });
                return;
            }
            bool newFinalRide = !rideData.listed && rideData.jsonData.Length > 0;
            bool wasUnlisted = !rideData.listed;
            if (!rideData.listed) rideData.listed = newFinalRide;
            if (!rideData.allowListing) rideData.listed = false;
            qvCloud.UpdateGlobalData(rideData.rideDataId, rideData.ExportJson(), _ =>
            {
                UpdateRideListing(rideData, newFinalRide);
                succeeded?.Invoke(rideData);
            }, f =>
            {
                if (wasUnlisted) rideData.listed = false;
                failed?.Invoke(new WUXO_ERROR(f));
            });
        }, failed);

    /// <summary>The best-effort posts after a store: a newly listed ride is counted and posted as new; a ride with a value is posted by value.</summary>
    private static void UpdateRideListing(WUXO_RIDE_DATA rideData, bool isNew)
    {
        if (!rideData.allowListing) return;
        var payload = ListingPayload(rideData);
        if (isNew)
        {
            qvCloud.IncrementGlobalStat("wuxRidesCreated", r =>
            {
                long n = r.resultValue;
                qvCloud.PostToLeaderboard("wuxRidesNew", n, payload);
                PostRideView(rideData.rideDataId, false, null, null);
                qvCloud.IncrementUserStat("ridesCreated");
                var parkName = GetParkName();
                if (parkName.Length > 0)
                    qvCloud.PostToLeaderboard("parkNew", n, new WUXO_PARK { userId = qvCloud.CloudUserId(), parkName = parkName }.ExportJson());
            }, null);
        }
        if (rideData.rideValue > 0) qvCloud.PostToLeaderboard("wuxRidesValue", rideData.rideValue, payload);
    }

    /// <summary>The ride reference the leaderboards carry: id, name and tags, no figures, no ride, no counters.</summary>
    internal static string ListingPayload(WUXO_RIDE_DATA rideData) =>
        new WUXO_RIDE_REF { rideDataId = rideData.rideDataId, name = rideData.name, contentTags = rideData.contentTags }.ExportJson();

    /// <summary>Reads one ride; its id and version come from the entity.</summary>
    public static void GetRideData(string rideId, Action<WUXO_RIDE_DATA>? succeeded, Action<WUXO_ERROR>? failed) =>
        SignIn(() => qvCloud.GetGlobalData(rideId, r =>
        {
            var ride = new WUXO_RIDE_DATA();
            ride.TryImportJson(r.result, "ride " + rideId);
            var root = CloudJson.Parse(r.jsonData ?? "");
            var entityId = CloudJson.Find(root, "data", "entityId");
            if (entityId is not null) ride.rideDataId = CloudJson.TextOf(entityId);
            ride.savedVersion = IntAt(root, 0, "data", "version");
            succeeded?.Invoke(ride);
        }, f => failed?.Invoke(new WUXO_ERROR(f))), failed);

    /// <summary>Deletes the ride's entity; a cached draft of it stays (the menus clear it themselves).</summary>
    public static void DeleteRideData(string rideDataId, Action? succeeded, Action<WUXO_ERROR>? failed) =>
        SignIn(() => qvCloud.DeleteGlobalData(rideDataId, _ => succeeded?.Invoke(), f => failed?.Invoke(new WUXO_ERROR(f))), failed);

    public static void DeleteRideData(WUXO_RIDE_DATA rideData, Action? succeeded, Action<WUXO_ERROR>? failed) =>
        DeleteRideData(rideData.rideDataId, succeeded, failed);

    /// <summary>Which copy of the ride is current; never fails (an unreachable server answers <see cref="RESOLVE_DATA_VERSION.UNAVAILABLE"/>).</summary>
    public static void ResolveDraftRideData(string rideId, Action<RESOLVE_DATA_VERSION>? succeeded, Action<WUXO_ERROR>? failed)
    {
        if (rideId.StartsWith(TempIdPrefix, StringComparison.Ordinal))
        {
            succeeded?.Invoke(RESOLVE_DATA_VERSION.LOCAL);
            return;
        }
        var local = ReadLocalDraftRideData(rideId);
        if (local is null)
        {
            succeeded?.Invoke(RESOLVE_DATA_VERSION.SERVER);
            return;
        }
        GetRideData(rideId,
            server => succeeded?.Invoke(local.draftTimestamp < server.draftTimestamp ? RESOLVE_DATA_VERSION.SERVER : RESOLVE_DATA_VERSION.LOCAL),
            _ => succeeded?.Invoke(RESOLVE_DATA_VERSION.UNAVAILABLE));
    }

    /// <summary>The current copy of the ride: the server's, or the cached draft.</summary>
    public static void GetRideDataResolved(string rideId, Action<WUXO_RIDE_DATA>? succeeded, Action<WUXO_ERROR>? failed) =>
        ResolveDraftRideData(rideId, version =>
        {
            if (version == RESOLVE_DATA_VERSION.SERVER)
            {
                GetRideData(rideId, succeeded, failed);
                return;
            }
            var local = ReadLocalDraftRideData(rideId);
            if (local is null) failed?.Invoke(new WUXO_ERROR(ClientError, "No cached ride found"));
            else succeeded?.Invoke(local);
        }, null);

    /// <summary>Ride share links do not exist.</summary>
    public static void GetRideShareLink(string rideId, Action<string>? succeeded, Action<WUXO_ERROR>? failed) =>
        failed?.Invoke(new WUXO_ERROR(NotAvailable, "not supported"));
}
