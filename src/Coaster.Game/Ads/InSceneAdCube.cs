/*
 * Runs the life of one interactive ad at a spot in the scene. Enabling the component asks the
 * providers in turn and lets the first willing one create a cube; its reports arrive in
 * OnCubeEvent, which updates the scene objects and raises the public events. Update and
 * OnApplicationPause tell the provider about moves, VR switches and pauses, and ReleaseProvider
 * ends the cooperation. The state rests on two fields: currentProvider is set from the request on,
 * cubeInstance only once a cube is ready, and calls about a cube need both.
 */
using Coaster.Engine;
using Coaster.Game.Framework;
using Coaster.Game.VrInput;

namespace Coaster.Game.Ads;

/// <summary>
/// A spot in a 3D scene where a cube provider may place an interactive ad; passes the provider's events on
/// and keeps it told of moves, VR changes and pauses. No network registers a provider here, so it fails.
/// </summary>
public sealed class InSceneAdCube : Behaviour
{
    public const int ImpressionType = 4;

#pragma warning disable IDE1006 // named as the framework's design names them
    /// <summary>
    /// This class does not read these three settings itself; a provider is handed the cube in
    /// CanCreate and Create and can look at them there.
    /// </summary>
    public bool allowExpandableCube = true;
    public CubeExpandMode expandActivation = CubeExpandMode.UserInteraction;
    public bool rewarded;
    /// <summary>
    /// Null entries are allowed in these three arrays and are skipped.
    /// </summary>
    public GameObject?[] showWhileLoading = [];
    public GameObject?[] hideWhileExpanded = [];
    public AudioSource?[] audioMuteWhileExpanded = [];
    public EventList OnLoaded = new();
    public EventList OnFailed = new();
    public EventList OnExpand = new();
    public EventList OnClose = new();
    public EventList OnReward = new();
    // Keeps the scene-facing name; the engine still calls the lifecycle method through its base.
    public new EventList OnDestroy = new();

    private static List<IInSceneCubeProvider>? _providers;
    private IInSceneCubeProvider? currentProvider;
    private GameObject? cubeInstance;
    private Vector3 _position;
    private Vector3 _rotation;
    /// <summary>
    /// Despite the name, it follows later VR switches too: Update overwrites it, so each switch is
    /// handled once.
    /// </summary>
    private bool _vrOnAtCreation;
#pragma warning restore IDE1006

    /// <summary>
    /// For code, with the cube as argument; each of these is raised just before its EventList
    /// counterpart.
    /// </summary>
    public event Action<InSceneAdCube>? OnLoadedEvent;
    public event Action<InSceneAdCube>? OnFailedEvent;
    public event Action<InSceneAdCube>? OnExpandEvent;
    public event Action<InSceneAdCube>? OnCloseEvent;
    public event Action<InSceneAdCube>? OnRewardCompletedEvent;
    public event Action<InSceneAdCube>? OnDestroyEvent;

    [ResetOnNewProcess]
    internal static void ResetProcess() => _providers = null;

    /// <summary>The providers every cube asks, in order; there is no registration road for networks, only tests add here.</summary>
    internal static List<IInSceneCubeProvider> Providers => _providers ??= new List<IInSceneCubeProvider>();

    internal IInSceneCubeProvider? CurrentProvider => currentProvider;
    internal GameObject? CubeInstance => cubeInstance;

    /// <summary>
    /// Removes the placeholder that makes the spot visible in a scene, but only if it is the first
    /// child and has exactly this name.
    /// </summary>
    protected override void Awake()
    {
        if (transform.childCount > 0 && transform.GetChild(0).name == "dummy")
            Destroy(transform.GetChild(0).gameObject);
    }

    protected override void OnEnable()
    {
        RecordPose();
        _ = Providers;
        CreateProvider();
    }

    protected override void OnDisable() => ReleaseProvider();

    private void RecordPose()
    {
        _position = transform.position;
        _rotation = transform.eulerAngles;
    }

    /// <summary>
    /// Counts as off while the framework has no VR object.
    /// </summary>
    private static bool IsVROn()
    {
        var vr = QvApi.VR;
        return vr != null && vr.IsVREnabled();
    }

    /// <summary>
    /// Does nothing while a provider is held, so repeated calls cannot start a second request.
    /// Finding no provider is reported as a failure at once.
    /// </summary>
    private void CreateProvider()
    {
        if (currentProvider != null) return;
        var provider = FindProvider();
        if (provider == null)
        {
            SetActive(showWhileLoading, false);
            RaiseFailed();
            return;
        }
        RecordPose();
        _vrOnAtCreation = IsVROn();
        // Set before Create, because the provider may report from inside that call and the handler
        // needs to know whom it concerns.
        currentProvider = provider;
        provider.Create(this, OnCubeEvent);
        // A provider may fail inside Create; it then has been forgotten already.
        if (currentProvider != null) SetActive(showWhileLoading, true);
        EnableNonVRInput(!_vrOnAtCreation);
    }

    /// <summary>
    /// List order is priority; the result is null if the list is empty or every provider declines.
    /// </summary>
    private IInSceneCubeProvider? FindProvider() => Providers.FirstOrDefault(p => p.CanCreate(this));

    private void OnCubeEvent(GameObject? cube, CubeEventType type)
    {
        switch (type)
        {
            case CubeEventType.CubeReady:
                SetActive(showWhileLoading, false);
                cubeInstance = cube;
                QvApi.Analytics.TrackAdImpression(currentProvider?.GetProviderName() ?? "", ImpressionType, true, null);
                OnLoadedEvent?.Invoke(this);
                OnLoaded.Invoke();
                break;
            case CubeEventType.Expand:
                SetExpanded(true);
                OnExpandEvent?.Invoke(this);
                OnExpand.Invoke();
                break;
            case CubeEventType.Close:
                SetExpanded(false);
                OnCloseEvent?.Invoke(this);
                OnClose.Invoke();
                break;
            case CubeEventType.RewardCompleted:
                OnRewardCompletedEvent?.Invoke(this);
                OnReward.Invoke();
                break;
            case CubeEventType.Destroy:
                // Listeners are told before the release, so they still find the provider and the
                // cube in place.
                OnDestroyEvent?.Invoke(this);
                OnDestroy.Invoke();
                ReleaseProvider();
                break;
            case CubeEventType.Error:
            case CubeEventType.ErrorNoFill:
                SetActive(showWhileLoading, false);
                RaiseFailed();
                ReleaseProvider();
                // Failed before a cube came: forget the provider too, so a resume asks again.
                if (cubeInstance == null) currentProvider = null;
                break;
        }
    }

    private void RaiseFailed()
    {
        OnFailedEvent?.Invoke(this);
        OnFailed.Invoke();
    }

    /// <summary>
    /// Needs a finished cube: during loading it does nothing and the provider stays current.
    /// Clearing both fields makes a second call harmless and lets CreateProvider ask again.
    /// </summary>
    private void ReleaseProvider()
    {
        if (currentProvider == null || cubeInstance == null) return;
        currentProvider.Release(this, cubeInstance);
        currentProvider = null;
        cubeInstance = null;
        SetActive(showWhileLoading, false);
        // Brings back what an expanded cube had hidden or muted, in case it is released without a
        // Close event.
        SetExpanded(false);
    }

    private void SetExpanded(bool expanded)
    {
        SetActive(hideWhileExpanded, !expanded);
        foreach (var a in audioMuteWhileExpanded)
            if (a != null) a.mute = expanded;
    }

    private static void SetActive(GameObject?[] objects, bool active)
    {
        foreach (var go in objects)
            if (go != null) go.SetActive(active);
    }

    /// <summary>
    /// Polls for changes, comparing the pose exactly. The new pose and VR state are stored after
    /// the refresh, so a cube that stands still causes no further calls.
    /// </summary>
    protected override void Update()
    {
        if (transform.position != _position || transform.eulerAngles != _rotation)
        {
            Refresh();
            RecordPose();
        }
        bool vr = IsVROn();
        if (vr != _vrOnAtCreation)
        {
            Refresh();
            _vrOnAtCreation = vr;
            EnableNonVRInput(!vr);
        }
    }

    private void Refresh()
    {
        if (currentProvider != null && cubeInstance != null) currentProvider.Refresh(this, cubeInstance);
    }

    /// <summary>
    /// A component on this object is simply switched on or off. Otherwise one is added only when
    /// input is wanted and no active one exists in the scene, so that two do not handle the same
    /// touch; once added, it is the one switched next time.
    /// </summary>
    private void EnableNonVRInput(bool enable)
    {
        var own = GetComponent<TouchMouseAsGaze>();
        if (own != null)
        {
            own.enabled = enable;
            return;
        }
        if (!enable) return;
        if (FindObjectsOfType<TouchMouseAsGaze>().Any(t => t.isActiveAndEnabled)) return;
        gameObject.AddComponent<TouchMouseAsGaze>().enabled = true;
    }

    /// <summary>
    /// Resuming also retries after an earlier failure, since currentProvider is null then; if there
    /// is still no provider, the failure events are raised again.
    /// </summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (currentProvider != null && cubeInstance != null) currentProvider.Pause(this, cubeInstance, paused);
        if (!paused && currentProvider == null) CreateProvider();
    }
}
