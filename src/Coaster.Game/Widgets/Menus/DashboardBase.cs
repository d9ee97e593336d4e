using System.Collections;
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Ads;
using Coaster.Game.Framework;
using Coaster.Game.Online;
using Newtonsoft.Json;

namespace Coaster.Game.Widgets;

/// <summary>
/// The base of every main menu and of the explore screens: the process's caches of top, own and liked rides
/// (kept in the engine's <see cref="RideService"/>), the ride lists put on screen in fixed slots or as clones of a
/// template, the operations a tile opens, the one-time carry-over of the legacy ride store, and Back.
/// </summary>
public class DashboardBase : Behaviour
{
    public const string LoadRideFailed = "Failed to load ride";
    public const string LoadRideByIdFailed = "Failed to load ride!";
    public const string GatherFailed = "Failed to gather earnings";

#pragma warning disable IDE1006 // named as the menus' design names them
    public GameObject? rootLoading;
    public EventList OnLoading = new();
    /// <summary>The scene's currency bar; found by type when the scene did not hand it over.</summary>
    public UICurrencyManager? _cm;
    public int myRideCount = -1;
#pragma warning restore IDE1006
    /// <summary>The scene's panels: Back reaches the menu only through their root, once.</summary>
    public PanelStack? panels;

    private bool _loading;

    /// <summary>How the legacy import saves a draft; a test puts a failing save in its place.</summary>
    internal Action<WUXO_RIDE_DATA, string, Action<WUXO_RIDE_DATA>?, Action<WUXO_ERROR>?> saveRideDraft = WUXO.SaveRideDraft;

    private static RideService State => RideService.Current;
    private static MenuState Menus => MenuState.Current;

    protected override void Awake()
    {
        if (QualitySettings.GetQualityLevel() != 1) QualitySettings.SetQualityLevel(1);
        Time.timeScale = 1f;
        if (_cm == null) _cm = FindObjectOfType<UICurrencyManager>();
    }

    protected override void Update() => OnUpdate();

    /// <summary>The menu's frame step. Without a panel stack the base reads Back itself.</summary>
    protected virtual void OnUpdate()
    {
        if (panels == null && QvApi.Input.GetButtonDown(GameActions.Back)) BackAtRoot();
    }

    /// <summary>Back with no panel open: the exit question, unless the currency shop is showing.</summary>
    public void BackAtRoot()
    {
        if (_cm != null && _cm.IsCurrencyShopOpen()) return;
        SceneManager.LoadScene(QvApi.VR.IsVREnabled() ? SceneNames.ExitVr : SceneNames.ExitMenu);
    }

    // ---- Ride lists ----

    /// <summary>The featured rides (never cached) or the top rides (cached for the process), shuffled when allowed.</summary>
    public static void GetTopRides(bool featuredRides, Action<WUXO_RIDE_LIST>? succeeded, Action<WUXO_ERROR>? failed, bool allowRandomize)
    {
        if (featuredRides)
        {
            WUXO.GetRidesFeatured(list =>
            {
                if (allowRandomize) RandomizeList(list);
                succeeded?.Invoke(list);
            }, failed);
            return;
        }
        var state = State;
        if (state.topRides is { } cached)
        {
            if (allowRandomize) RandomizeList(cached);
            succeeded?.Invoke(cached);
            return;
        }
        WUXO.GetRidesTop(list =>
        {
            state.topRides = list;
            if (allowRandomize) RandomizeList(list);
            succeeded?.Invoke(list);
        }, failed);
    }

    /// <summary>Reads the top-ride list ahead, so the menu shows it without a wait.</summary>
    public static void PreloadStartup() => GetTopRides(false, null, null, true);

    /// <summary>A short list keeps its order; a longer one gets as many random swaps as it has rides.</summary>
    public static void RandomizeList(WUXO_RIDE_LIST list)
    {
        int n = list.rides.Count;
        if (n <= 5) return;
        for (int k = 0; k < n; k++)
        {
            int a = GameRandom.Range(0, n), b = GameRandom.Range(0, n);
            if (a != b) (list.rides[a], list.rides[b]) = (list.rides[b], list.rides[a]);
        }
    }

    public void GetNewRides(Action<WUXO_RIDE_LIST>? succeeded, Action<WUXO_ERROR>? failed) => WUXO.GetRidesNew(succeeded, failed);
    public void GetMostValuableRides(Action<WUXO_RIDE_LIST>? succeeded, Action<WUXO_ERROR>? failed) => WUXO.GetRidesMostValuable(succeeded, failed);
    public void GetMostViewedRides(Action<WUXO_RIDE_LIST>? succeeded, Action<WUXO_ERROR>? failed) => WUXO.GetRidesMostViewed(succeeded, failed);

    /// <summary>
    /// The player's rides: the legacy store carried over first when it holds any, else the cache, else the ride
    /// service with the local drafts merged in; when that fails, the cached drafts alone (not cached).
    /// </summary>
    public void GetRidesUserOwned(Action<WUXO_RIDE_LIST>? succeeded, Action<WUXO_ERROR>? failed)
    {
        // One read at a time: a second one beside it would carry the legacy rides over twice.
        if (_ownRidesWaiting is { } waiting)
        {
            waiting.Add((succeeded, failed));
            return;
        }
        _ownRidesWaiting = [(succeeded, failed)];
        ReadRidesUserOwned(list =>
        {
            foreach (var (ok, _) in TakeOwnRidesWaiting()) ok?.Invoke(list);
        }, error =>
        {
            foreach (var (_, fail) in TakeOwnRidesWaiting()) fail?.Invoke(error);
        });
    }

    private List<(Action<WUXO_RIDE_LIST>? succeeded, Action<WUXO_ERROR>? failed)>? _ownRidesWaiting;

    private List<(Action<WUXO_RIDE_LIST>? succeeded, Action<WUXO_ERROR>? failed)> TakeOwnRidesWaiting()
    {
        var waiting = _ownRidesWaiting ?? [];
        _ownRidesWaiting = null;
        return waiting;
    }

    private void ReadRidesUserOwned(Action<WUXO_RIDE_LIST> succeeded, Action<WUXO_ERROR> failed)
    {
        var state = State;
        var legacy = LoadLegacyStore();
        if (legacy.rides.Count > 0)
        {
            StartCoroutine(ImportLegacyRides(legacy,
                () => WUXO.GetRidesUserOwned(true, list =>
                {
                    state.userRides = list;
                    succeeded?.Invoke(list);
                }, failed),
                error => AnswerWithDrafts(error, succeeded, failed)));
            return;
        }
        if (state.userRides is { } cached)
        {
            succeeded?.Invoke(cached);
            return;
        }
        WUXO.GetRidesUserOwned(true, list =>
        {
            state.userRides = list;
            succeeded?.Invoke(list);
        }, error => AnswerWithDrafts(error, succeeded, failed));
    }

    private static void AnswerWithDrafts(WUXO_ERROR error, Action<WUXO_RIDE_LIST>? succeeded, Action<WUXO_ERROR>? failed)
    {
        var drafts = WUXO.GetCachedDraftRides(true);
        if (drafts.rides.Count > 0) succeeded?.Invoke(drafts);
        else failed?.Invoke(error);
    }

    /// <summary>The legacy store; a text that does not read as one counts as empty and stays where it is.</summary>
    private static WUXLocalStorage LoadLegacyStore()
    {
        var legacy = new WUXLocalStorage();
        try
        {
            legacy.LoadFromStorage();
            return legacy;
        }
        catch (JsonException e)
        {
            var menus = Menus;
            if (!menus.legacyStoreWarned)
            {
                menus.legacyStoreWarned = true;
                Debug.LogWarning($"the legacy ride store \"{WUXLocalStorage.PrefKey}\" does not read as one and is left alone: {e.Message}");
            }
            return new WUXLocalStorage();
        }
    }

    /// <summary>
    /// Saves each legacy ride as a draft, one at a time. A ride leaves the store as soon as its save succeeded, so
    /// a later failure or a menu left half-way never stores it twice.
    /// </summary>
    public IEnumerator ImportLegacyRides(WUXLocalStorage legacy, Action? succeeded, Action<WUXO_ERROR>? failed)
    {
        while (legacy.rides.Count > 0)
        {
            var ride = legacy.rides[0];
            var record = new WUXO_RIDE_DATA { name = ride.name ?? "", jsonDataDraft = ride.data ?? "" };
            bool answered = false;
            WUXO_ERROR? error = null;
            saveRideDraft(record, record.jsonDataDraft, _ =>
            {
                CarriedOver(legacy, ride);
                answered = true;
            }, e =>
            {
                error = e;
                answered = true;
            });
            while (!answered) yield return new WaitForEndOfFrame();
            if (error is not null)
            {
                failed?.Invoke(error);
                yield break;
            }
        }
        succeeded?.Invoke();
    }

    private static void CarriedOver(WUXLocalStorage legacy, RideData ride)
    {
        legacy.rides.Remove(ride);
        if (legacy.rides.Count == 0) Preferences.DeleteKey(WUXLocalStorage.PrefKey);
        else Preferences.SetString(WUXLocalStorage.PrefKey, legacy.JsonExport());
        BackendClient.SavePreferences();
    }

    /// <summary>The player's liked rides: the cache at once, else the favourites, which may answer twice; each answer becomes the cache.</summary>
    public static void GetUserLikes(Action<WUXO_RIDE_LIST>? succeeded, Action<WUXO_ERROR>? failed)
    {
        var state = State;
        if (state.userLikes is not null)
        {
            succeeded?.Invoke(state.userLikes);
            return;
        }
        WUXO.GetRidesUserFavs(list =>
        {
            state.userLikes = list;
            succeeded?.Invoke(list);
        }, failed, true);
    }

    public static void ClearCacheUserRides() => State.userRides = null;
    public static void ClearUserLikesCache() => State.userLikes = null;

    public WUXO_RIDE_LIST? GetLoadedUserRides() => State.userRides;
    public int GetLoadedUserRidesCount() => myRideCount;

    // ---- Fixed slots ----

    protected void ListFillTopRides(bool featured, Transform rootItems)
    {
        HideSlots(rootItems);
        GetTopRides(featured, list => FillSlots(rootItems, list, i => i), null, true);
    }

    protected void ListFillNewRides(Transform rootItems)
    {
        HideSlots(rootItems);
        GetNewRides(list => FillSlots(rootItems, list, i => i), null);
    }

    /// <summary>Slot 0 shows the newest ride; later slots draw from the whole list, except the default-named ride.</summary>
    protected void ListFillNewRidesRandomized(Transform rootItems)
    {
        HideSlots(rootItems);
        GetNewRides(list => FillSlots(rootItems, list, i =>
        {
            if (i == 0) return 0;
            int pick = GameRandom.Range(0, list.rides.Count);
            return string.Equals(list.rides[pick].name.ToLowerInvariant(), "my roller coaster", StringComparison.Ordinal) ? i : pick;
        }), null);
    }

    private static void HideSlots(Transform rootItems)
    {
        foreach (var slot in rootItems.ToList()) slot.gameObject.SetActive(false);
    }

    private static void FillSlots(Transform rootItems, WUXO_RIDE_LIST list, Func<int, int> rideFor)
    {
        if (rootItems == null) return;
        var slots = rootItems.ToList();
        for (int i = 0; i < slots.Count && i < list.rides.Count; i++)
        {
            if (slots[i].GetComponent<UIWUXTile>() is not { } tile) continue;
            tile.AttachRide(list.rides[rideFor(i)]);
            slots[i].gameObject.SetActive(true);
        }
    }

    protected void ListFillMyWUX(Transform rootItems)
    {
        GetRidesUserOwned(list =>
        {
            if (this == null) return;
            var slots = rootItems.ToList();
            int filled = 0;
            for (int i = 0; i < slots.Count; i++)
            {
                if (i < list.rides.Count && slots[i].GetComponent<MyRideTile>() is { } tile)
                {
                    Show(tile, list.rides[i], like: false);
                    filled++;
                }
                else if (i >= list.rides.Count) slots[i].gameObject.SetActive(false);
            }
            myRideCount = filled;
        }, _ => myRideCount = 0);
    }

    protected int ListFillVideoRides(Transform rootItems) => IMenuShell.Current?.ListFillVideoRides(rootItems) ?? 0;

    // ---- Clones of a template ----

    protected void ListGenTopRides(bool featured, UIWUXTile? wuxTile)
    {
        if (wuxTile == null) return;
        GetTopRides(featured, list => _ListGenWUX(wuxTile, list), _ => DestroyTemplate(wuxTile), true);
    }

    protected void ListGenNewRides(UIWUXTile? wuxTile)
    {
        if (wuxTile == null) return;
        GetNewRides(list => _ListGenWUX(wuxTile, list), _ => DestroyTemplate(wuxTile));
    }

    protected void ListGenValuableRides(UIWUXTile? wuxTile)
    {
        if (wuxTile == null) return;
        GetMostValuableRides(list => _ListGenWUX(wuxTile, list), _ => DestroyTemplate(wuxTile));
    }

    protected void ListGenViewsRides(UIWUXTile? wuxTile)
    {
        if (wuxTile == null) return;
        GetMostViewedRides(list => _ListGenWUX(wuxTile, list), _ => DestroyTemplate(wuxTile));
    }

#pragma warning disable IDE1006 // named as the menus' design names it
    /// <summary>One clone per ride after the template's siblings, in list order; then the template goes.</summary>
    protected static void _ListGenWUX(UIWUXTile wuxTile, WUXO_RIDE_LIST list)
#pragma warning restore IDE1006
    {
        if (wuxTile == null) return;
        var parent = wuxTile.transform.parent;
        int n = 0;
        foreach (var ride in list.rides)
        {
            var clone = Instantiate(wuxTile.gameObject, parent);
            // Named by place in the list, so a script can press "the first top ride".
            clone.name = wuxTile.gameObject.name + "_" + (++n).ToString(System.Globalization.CultureInfo.InvariantCulture);
            clone.GetComponent<UIWUXTile>()!.AttachRide(ride);
        }
        Destroy(wuxTile.gameObject);
    }

    private static void DestroyTemplate(Component? template)
    {
        if (template != null) Destroy(template.gameObject);
    }

    /// <summary>Own rides, each clone placed where the template stands, so they read last-first before it.</summary>
    protected void ListGenMyWUX(GameObject? myRideTemplate)
    {
        if (myRideTemplate == null) return;
        GetRidesUserOwned(list =>
        {
            // A second request for the same template finds it gone and leaves the count as the first set it.
            if (myRideTemplate != null) myRideCount = GenRideTiles(myRideTemplate, list, like: false);
        }, _ =>
        {
            myRideCount = 0;
            if (myRideTemplate != null) Destroy(myRideTemplate);
        });
    }

    /// <summary>Liked rides, as own rides, each tile knowing its reference; the count of own rides stays.</summary>
    protected void ListGenMyLikes(GameObject? myRideTemplate)
    {
        if (myRideTemplate == null) return;
        GetUserLikes(list => GenRideTiles(myRideTemplate, list, like: true), _ =>
        {
            if (myRideTemplate != null) Destroy(myRideTemplate);
        });
    }

    private static int GenRideTiles(GameObject template, WUXO_RIDE_LIST list, bool like)
    {
        // The favourites may answer twice: the second answer finds the template gone.
        if (template == null) return 0;
        var parent = template.transform.parent;
        int at = template.transform.GetSiblingIndex();
        int n = 0;
        foreach (var ride in list.rides)
        {
            var clone = Instantiate(template, parent);
            clone.name = template.name + "_" + (++n).ToString(System.Globalization.CultureInfo.InvariantCulture);
            clone.transform.SetSiblingIndex(at);
            if (clone.GetComponent<MyRideTile>() is { } tile) Show(tile, ride, like);
        }
        Destroy(template);
        return list.rides.Count;
    }

    private static void Show(MyRideTile tile, WUXO_RIDE_REF ride, bool like)
    {
        if (tile.txtTitle != null) tile.txtTitle.text = ride.name;
        tile.ride = ride.data;
        if (!like) return;
        tile.isLike = true;
        tile.rideRef = ride;
    }

    protected int ListGenVideoRides(GameObject? template) => template == null ? 0 : IMenuShell.Current?.ListGenVideoRides(template) ?? 0;

    /// <summary>An address ("http:") is loaded by a sprite loader; any other name is a channel icon or a style sprite.</summary>
    public static void SetSprite(Image img, string spriteName)
    {
        if (spriteName.StartsWith("http:", StringComparison.Ordinal))
        {
            img.gameObject.AddComponent<SpriteLoader>().spriteURL = spriteName;
            return;
        }
        var sprite = Resources.Load<Sprite>("channels/" + spriteName) ?? Resources.Load<Sprite>("Style/" + spriteName);
        if (sprite != null) img.sprite = sprite;
    }

    // ---- Opening ----

    public void Open3DRide(string name)
    {
        ActivateLoading();
        Shell.Open3DRide(name, QvApi.VR.IsVREnabled());
    }

    /// <summary>A new ride in the builder; the own rides are read again on return.</summary>
    public void OpenWUX()
    {
        ClearCacheUserRides();
        ActivateLoading();
        Shell.OpenBuilder(null, false, MenuSections.Featured);
    }

    public void OpenWUXExample(string jsonData)
    {
        ActivateLoading();
        Shell.OpenBuilder(new WUXO_RIDE_DATA { jsonData = jsonData }, true, MenuSections.Featured);
    }

    public void OpenWUX(WUXO_RIDE_REF rr, string section)
    {
        ActivateLoading();
        if (rr.data is { } data)
        {
            Shell.OpenBuilder(data, true, section);
            return;
        }
        WUXO.GetRideData(rr.rideDataId, ride => Shell.OpenBuilder(ride, true, section), _ => LoadFailed(LoadRideFailed));
    }

    public void OpenWUXRide(string rideId, string listingTag)
    {
        ActivateLoading();
        WUXO.GetRideData(rideId, ride => Shell.OpenBuilder(ride, true, listingTag), _ => LoadFailed(LoadRideByIdFailed));
    }

    private static void LoadFailed(string toast)
    {
        if (!QvApi.VR.IsVREnabled()) UIUtil.ShowToastMessage(toast);
        SceneManager.LoadScene(SceneManager.GetActiveScene().name);
    }

    public void OpenVideoChannel(int channel) => IMenuShell.Current?.OpenVideoChannel(channel);

    /// <summary>Gathers the parks' earnings for the claim screen; the top rides are read again afterwards.</summary>
    public void CollectEarnings()
    {
        ActivateLoading();
        State.topRides = null;
        WUXO.GatherEarning(list =>
        {
            QvApi.Analytics.TrackEvent("wux_claimEarnings");
            Shell.OpenClaimEarnings(list);
        }, _ =>
        {
            UIUtil.ShowToastMessage(GatherFailed);
            SceneManager.LoadSceneAsync(SceneNames.Menu);
        });
    }

    public void ActivateLoading()
    {
        _loading = true;
        if (_cm != null) _cm.gameObject.SetActive(false);
        if (rootLoading != null) rootLoading.SetActive(true);
        OnLoading.Invoke();
    }

    public bool IsLoading() => _loading;

    private static IMenuShell Shell =>
        IMenuShell.Current ?? throw new InvalidOperationException("no menu shell is registered: the game's composition did not run");
}
