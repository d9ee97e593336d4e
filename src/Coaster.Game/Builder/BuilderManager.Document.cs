using System.Collections;
using Coaster.Engine;
using Coaster.Game.Framework;
using Coaster.Game.Online;

namespace Coaster.Game.Builder;

/// <summary>
/// The ride document of the scene: writing it, rebuilding the scene from it, what it needs and is worth, saving the
/// draft and publishing, and the rest of the opening of a stored ride.
/// </summary>
public sealed partial class BuilderManager
{
    /// <summary>The toast of a stored ride whose document cannot be read.</summary>
    public const string DamagedRideToast = "This ride could not be opened.";
    /// <summary>The done item that counts the rides the player published as new.</summary>
    public const string DoneCreate = "wuxcreate";

    // ---- Writing and reading the document ----

    /// <summary>The scene as a ride document; exported as paid, every ride prop of the builder's own list is marked paid first.</summary>
    public string Export(bool exportAsPaid)
    {
        var document = new PersistentData { rideName = rideName, scenery = GetScenery() };
        if (exportAsPaid)
            foreach (var prop in props) prop.ps = 1;
        document.props = props;
        foreach (var piece in Pieces())
            if (piece.IsBuild()) document.AddTrackInstance(piece, exportAsPaid);
        return document.JsonExport();
    }

    /// <summary>
    /// Reads a ride document; with commit the scene is rebuilt from it. Throws <see cref="InvalidDataException"/> for a
    /// damaged document, which <see cref="TryImport"/> answers with the reason instead.
    /// </summary>
    public PersistentData Import(string text, bool commit) =>
        TryImport(text, commit, out var document, out var reason) ? document : throw new InvalidDataException("Damaged ride document: " + reason);

    /// <summary>
    /// Reads a ride document through the bounded reader (it may be another player's); false with the reason when it
    /// is damaged, and then nothing in the scene changed.
    /// </summary>
    public bool TryImport(string text, bool commit, out PersistentData document, out string reason)
    {
        if (!RideDocumentReader.TryRead(text, out document, out reason)) return false;
        // What a prop costs is the catalogue's word, never the document's.
        document.props = RideContent.FromCatalogue(document.props, WUXO.contentDB);
        if (!commit) return true;
        rideName = document.rideName;
        SetScenery(document.SceneryOrStock());
        props = document.props;
        PerformanceReduceProps();
        // Another player's ride is shown, never bought: its props reserve nothing from this player's wallet.
        if (CanEdit())
            foreach (var prop in props)
                if (prop.ps == 0 && prop.price > 0) WUXO.ReserveCash(prop.price);
        foreach (var entry in document.instances)
        {
            if (GetTrackTemplate(entry.templateId) is not { } template) continue;
            if (AddTemplateInstance(template) is not { } piece) continue;
            foreach (var property in piece.GetProperties() ?? [])
            {
                float value = entry.instanceConfig.TryGetValue(property.id, out var v) && v >= 0f ? v : property.defaultValue;
                piece.SetProperty(property, value);
            }
            // A published document was paid for whatever its pieces say.
            if (!_workingOnDraft) entry.ps = 1;
            BuildCurrentInstance(entry.ps == 1);
        }
        _isDirty = false;
        return true;
    }

    // ---- What the ride needs and is worth ----

    /// <summary>The bundles a document needs: its scenery's, then each prop pack's once; empty names are left out.</summary>
    public static List<string> GetAllRequiredAssetBundleUrls(PersistentData document)
    {
        // Static: a caller need not hold the builder, so the scene's one is looked up.
        var builder = FindObjectOfType<BuilderManager>();
        string sceneryBundle = builder != null ? builder.GetSceneryAssetBundleUrl(document.scenery) : "";
        return RideContent.RequiredBundles(sceneryBundle, document.props, WUXO.contentDB);
    }

    /// <summary>The same for the scene's current scenery and ride props.</summary>
    public List<string> GetAllRequiredAssetBundleUrls() => RideContent.RequiredBundles(GetSceneryAssetBundleUrl(), props, WUXO.contentDB);

    /// <summary>Cuts another player's ride props to what this device is measured to carry; the player's own keep all.</summary>
    public void PerformanceReduceProps()
    {
        if (CanEdit()) return;
        props = RideContent.ReduceProps(props, false, PerformanceCheck.GetRecommendedPropCount());
    }

    public int CalcMinContentVersion() =>
        RideContent.MinContentVersion(Pieces().Where(p => p.IsBuild()).Select(p => p.GetTemplate()!.contentVersion));

    /// <summary>The built pieces' prices, the scenery's added value and every ride prop's price, paid or not (0 to the largest int).</summary>
    public int CalcRideValue()
    {
        // Summed wide and held to the record's range, so no count of props can wrap it.
        long value = Pieces().Where(p => p.IsBuild()).Sum(p => (long)p.GetPrice());
        if (_scenery is not null) value += _scenery.GetAddedValue();
        value += props.Sum(p => (long)p.price);
        return (int)Math.Clamp(value, 0, int.MaxValue);
    }

    // ---- Ride props and their cash ----

    /// <summary>Adds a ride prop; an unpaid one with a price reserves it.</summary>
    public void AddProp(WUXO_CONTENT_PROP prop)
    {
        if (prop.ps == 0 && prop.price > 0) WUXO.ReserveCash(prop.price);
        props.Add(prop);
        _isDirty = true;
    }

    /// <summary>Removes the ride prop at that index, releasing its reservation; an index outside the list does nothing.</summary>
    public void RemoveProp(int index)
    {
        if (index < 0 || index >= props.Count) return;
        var prop = props[index];
        if (prop.ps == 0 && prop.price > 0) WUXO.ReserveCash(-prop.price);
        props.RemoveAt(index);
        _isDirty = true;
    }

    // ---- Saving and publishing ----

    /// <summary>
    /// Stores the draft. It always reports success: a draft the ride service refuses (a newer copy on the server) goes
    /// to the local draft cache instead, and the hand-back says so.
    /// </summary>
    public void SaveDraft(bool clearReservations, Action? succeeded, Action<WUXO_ERROR>? failed)
    {
        string text = Export(false);
        var ride = _rideData ??= new WUXO_RIDE_DATA();
        ride.name = rideName;
        ride.contentTags.Clear();
        ride.contentTags.Add(GetScenery());
        ride.minCompatibility = CalcMinContentVersion();
        _isSaving = true;
        WUXO.SaveRideDraft(ride, text, record =>
        {
            _rideData = record;
            o_wasChanged = true;
            o_wasCached = false;
            _isSaving = false;
            QvApi.Analytics.TrackEvent("wux_saveDraft");
            if (clearReservations) WUXO.ClearReservations();
            succeeded?.Invoke();
        }, _ =>
        {
            // The record already holds the draft text.
            WUXO.CacheLocalDraftRideData(ride);
            o_wasChanged = true;
            o_wasCached = true;
            _isSaving = false;
            if (clearReservations) WUXO.ClearReservations();
            succeeded?.Invoke();
        });
    }

    /// <summary>Publishes the ride with its value, content tag and minimum content version; a failure is passed on unchanged.</summary>
    public void BuildRide(bool allowToList, Action? succeeded, Action<WUXO_ERROR>? failed)
    {
        // A failed publish must not leave props marked paid that were never paid for.
        var paidBefore = props.Select(p => (prop: p, p.ps)).ToList();
        string text = Export(true);
        var ride = _rideData ??= new WUXO_RIDE_DATA();
        ride.name = rideName;
        ride.allowListing = allowToList;
        ride.contentTags = [GetScenery()];
        ride.minCompatibility = CalcMinContentVersion();
        ride.rideValue = CalcRideValue();
        bool isNew = allowToList && !ride.listed;
        _isSaving = true;
        WUXO.BuildRide(ride, text, record =>
        {
            _rideData = record;
            o_wasChanged = true;
            o_wasCached = false;
            _isSaving = false;
            TrackBuildRide(isNew);
            succeeded?.Invoke();
        }, error =>
        {
            o_wasChanged = false;
            o_wasCached = false;
            _isSaving = false;
            foreach (var (prop, ps) in paidBefore) prop.ps = ps;
            failed?.Invoke(error);
        });
    }

    private static void TrackBuildRide(bool isNew)
    {
        var analytics = QvApi.Analytics;
        analytics.TrackEvent("wux_buildRide");
        if (isNew)
        {
            analytics.TrackEvent("wux_publishNewRide");
            DoneThatAPI.DoneThat(DoneCreate, true);
        }
        int count = DoneThatAPI.GetDoneCount(DoneCreate);
        analytics.TrackEvent("wux_saveRide", new Dictionary<string, object> { ["count"] = count, ["new"] = isNew });
        analytics.TrackUserProperty("wux_savedRides", count.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    // ---- Opening a stored ride ----

    /// <summary>
    /// Rebuilds the chosen document once the content it names is there. A damaged document is kept aside and the
    /// builder leaves as after a failed download, so the scene never stays loading.
    /// </summary>
    private IEnumerator OpenStoredRide()
    {
        if (c_playMode && endTrack != null) MoveCartTo(endTrack, true);
        if (!TryImport(c_importJson, false, out var document, out var reason))
        {
            RideDocumentReader.WriteAside(_rideData?.rideDataId, c_importJson, reason);
            UIUtil.ShowToastMessage(DamagedRideToast);
            ExitWUX();
            yield break;
        }
        var download = GetComponent<AssetDownloadManager>();
        if (download == null) download = gameObject.AddComponent<AssetDownloadManager>();
        if (QvApi.VR.IsVREnabled() && download.WillDownloadOnline(document))
        {
            SwitchMode(WUXViewMode.Loading);
            download.DownloadRequiredAssets(document, ok => Opened(ok, WUXViewMode.Play));
            yield break;
        }
        // The download panels take the intro card's place.
        if (download.WillDownloadOnline(document) && FindObjectOfType<UIWUXIntro>() is { } intro) Destroy(intro.gameObject);
        yield return new WaitForEndOfFrame();
        download.DownloadRequiredAssets(document, ok => Opened(ok, c_playMode ? WUXViewMode.Play : WUXViewMode.Editor));
    }

    private void Opened(bool downloaded, WUXViewMode mode)
    {
        if (!downloaded)
        {
            ExitWUX();
            return;
        }
        Import(c_importJson, true);
        StartCoroutine(ToModeWithFrameDelay(mode));
    }

    private IEnumerator ToModeWithFrameDelay(WUXViewMode mode)
    {
        yield return new WaitForEndOfFrame();
        SwitchMode(mode);
        if (mode == WUXViewMode.Play) SelectFirstInstance();
        _isLoading = false;
    }
}
