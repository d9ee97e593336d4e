/*
 * Gets bundles loaded on behalf of a caller and reports back through a yes-or-no callback.
 * BuildPanels creates the panels. DownloadRequiredAssets works out a ride's bundles and passes
 * through SetLoading, which asks the player or answers for them, on to LoadRoutine;
 * DownloadAdditional loads one named bundle without a question. ProgressDisplay runs beside either
 * load as its own coroutine and lives as long as _progress is set. By the time done is called
 * _loading is false again, so done may itself start the next request.
 */
using System.Collections;
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Framework;
using Coaster.Game.Online;

namespace Coaster.Game.Builder;

/// <summary>
/// Makes the bundles a ride or an editor pick needs available: asks before downloading off Wi-Fi on the flat
/// screen (VR never asks), shows one combined progress bar, and an error panel for 2 s of real time on failure.
/// One request at a time; another while one is under way is ignored without a callback.
/// </summary>
public sealed class AssetDownloadManager : Behaviour
{
    public const string Cancelled = "Cancel";
    public const float ErrorSeconds = 2f;

    /// <summary>
    /// Any of these may be null and is then skipped, so requests also run without panels. A
    /// question with no panel still waits for one of the Click methods.
    /// </summary>
    public GameObject? rootNormal;
    public GameObject? rootNormalAsk;
    public GameObject? rootNormalDownload;
    public GameObject? rootNormalError;
    public GameObject? buttonEdit;
    public Image? imgProgress;
    public GameObject? rootLoadingVR;
    public Image? imgProgressVR;
    /// <summary>
    /// Emptied when a request starts and set before done(false): Cancelled after a refusal, the
    /// loader's message after a failure.
    /// </summary>
    public string error = "";

    /// <summary>
    /// True from the moment a request is taken up, through the question and the error panel, until
    /// just before done.
    /// </summary>
    private bool _loading;
    /// <summary>
    /// Set by the first request and never reset.
    /// </summary>
    private bool _wasStarted;
    /// <summary>
    /// Also the stop signal of ProgressDisplay: setting it to null ends that loop.
    /// </summary>
    private Progress? _progress;
    /// <summary>
    /// Held only while the question waits for an answer, so a click at any other time finds nothing
    /// to call.
    /// </summary>
    private Action<bool>? _askForDownload;

    protected override void OnDestroy() => SceneryAssetLoader.UnloadBundles();

    /// <summary>
    /// True when at least one needed bundle is not cached: of two bundles with one cached it is
    /// true, and for a ride that needs none it is false.
    /// </summary>
    public bool WillDownloadOnline(PersistentData pd)
    {
        var list = Required(pd);
        return list.Count > 0 && !CheckIsCached(list);
    }

    private static List<string> Required(PersistentData pd) => BuilderManager.GetAllRequiredAssetBundleUrls(pd);

    /// <summary>
    /// A ride that needs no bundles gets done(true) within this call, before it returns; otherwise
    /// a yes leads to done in a later step of LoadRoutine.
    /// </summary>
    public void DownloadRequiredAssets(PersistentData pd, Action<bool> done)
    {
        if (_loading) return;
        _wasStarted = true;
        error = "";
        var list = Required(pd);
        if (list.Count == 0)
        {
            _progress = null;
            done(true);
            return;
        }
        // Cached bundles cost no download and a local network needs no consent; on any other
        // connection, or none, the player is asked.
        bool autoConfirm = CheckIsCached(list) || Application.internetReachability == NetworkReachability.ReachableViaLocalAreaNetwork;
        SetLoading(true, yes =>
        {
            if (yes)
            {
                if (rootNormalAsk != null) rootNormalAsk.SetActive(false);
                if (rootNormalDownload != null) rootNormalDownload.SetActive(true);
                StartCoroutine(LoadRoutine(list, done));
            }
            else
            {
                SetLoading(false, null, false);
                error = Cancelled;
                done(false);
            }
        }, autoConfirm);
    }

    /// <summary>
    /// Hides all panels first, so only what this state needs is showing afterwards. A null
    /// askForDownload means there is nothing to ask and goes straight to the progress bar.
    /// </summary>
    private void SetLoading(bool loading, Action<bool>? askForDownload, bool autoConfirm)
    {
        foreach (var panel in new[] { rootNormal, rootNormalAsk, rootNormalDownload, rootNormalError, rootLoadingVR })
            if (panel != null) panel.SetActive(false);
        // Set before the handler below can run, so a request made from inside it is already turned
        // away.
        _loading = loading;
        if (!loading) return;
        if (QvApi.VR.IsVREnabled())
        {
            _askForDownload = null;
            if (rootLoadingVR != null)
            {
                PlaceBeforeHead(rootLoadingVR.transform.root);
                rootLoadingVR.SetActive(true);
            }
            askForDownload?.Invoke(true);
            return;
        }
        _askForDownload = askForDownload;
        if (rootNormal != null) rootNormal.SetActive(true);
        if (askForDownload is null)
        {
            if (rootNormalDownload != null) rootNormalDownload.SetActive(true);
        }
        else if (!autoConfirm)
        {
            if (rootNormalAsk != null) rootNormalAsk.SetActive(true);
        }
        else
        {
            _askForDownload = null;
            askForDownload(true);
        }
    }

    private IEnumerator LoadRoutine(List<string> list, Action<bool> done)
    {
        // Lets the panels just switched on be drawn once before loading begins.
        yield return new WaitForEndOfFrame();
        bool ok = false;
        string? failure = null;
        // The callbacks only set locals that the loop below polls, so it makes no difference
        // whether they come at once or frames later.
        _progress = SceneryAssetLoader.LoadBundlesAsync(list, () => ok = true, e => failure = e);
        StartCoroutine(ProgressDisplay());
        while (!ok && failure is null) yield return null;
        if (ok)
        {
            SetLoading(false, null, false);
            _progress = null;
            done(true);
        }
        else
        {
            // The display routine ends once the progress is dropped.
            _progress = null;
            error = failure!;
            yield return ErrorRoutine(done);
        }
    }

    private IEnumerator ErrorRoutine(Action<bool> done)
    {
        // Hides the panels without SetLoading, because _loading has to stay true while the error
        // shows; new requests are ignored until then.
        foreach (var panel in new[] { rootNormal, rootNormalAsk, rootNormalDownload, rootNormalError, rootLoadingVR })
            if (panel != null) panel.SetActive(false);
        if (!QvApi.VR.IsVREnabled())
        {
            if (rootNormal != null) rootNormal.SetActive(true);
            if (rootNormalError != null) rootNormalError.SetActive(true);
            yield return new WaitForSecondsRealtime(ErrorSeconds);
        }
        SetLoading(false, null, false);
        done(false);
    }

    private IEnumerator ProgressDisplay()
    {
        var image = QvApi.VR.IsVREnabled() ? imgProgressVR : imgProgress;
        while (_progress is not null)
        {
            if (image != null) image.fillAmount = _progress.GetProgress();
            yield return null;
        }
        // The progress is dropped as soon as a load ends, perhaps before 1 was drawn, so the bar
        // is filled here. After a flat-screen failure _loading is still true and the bar stays
        // where it stopped.
        if (image != null && !_loading && _wasStarted) image.fillAmount = 1f;
    }

    public void DownloadAdditional(string bundle, Action<bool> done)
    {
        if (_loading) return;
        SetLoading(true, null, false);
        _wasStarted = true;
        error = "";
        if (string.IsNullOrEmpty(bundle))
        {
            SetLoading(false, null, false);
            _progress = null;
            done(true);
            return;
        }
        bool finished = false;
        _progress = SceneryAssetLoader.LoadBundleAsync(bundle, () =>
        {
            finished = true;
            SetLoading(false, null, false);
            _progress = null;
            done(true);
        }, e =>
        {
            finished = true;
            _progress = null;
            error = e;
            StartCoroutine(ErrorRoutine(done));
        });
        // The callbacks may already have run inside LoadBundleAsync; a display started then would
        // have no callback left to end it.
        if (!finished) StartCoroutine(ProgressDisplay());
    }

    public static bool CheckIsCached(List<string> bundleUrls) => bundleUrls.All(SceneryAssetLoader.IsBundleCached);

    public bool IsLoading() => _loading;
    /// <summary>
    /// Says only that a request was made and none is running; it is true after a refusal or failure
    /// too.
    /// </summary>
    public bool IsReadyToRide() => !_loading && _wasStarted;
    public float GetOverallProgress() => _progress?.GetProgress() ?? 0f;
    public float GetStepProgress() => _progress?.GetProgress() ?? 0f;

    public void ClickDownload() => Answer(true);
    public void ClickCancel() => Answer(false);
    /// <summary>
    /// Counts as a refusal, just like Cancel: the caller gets done(false) and the same error text.
    /// </summary>
    public void ClickEdit() => Answer(false);

    private void Answer(bool yes)
    {
        var handler = _askForDownload;
        if (handler is null) return;
        // Cleared before the call, so a second click does nothing and a new question opened from
        // within the handler is not wiped.
        _askForDownload = null;
        handler(yes);
    }

    /// <summary>The flat-screen panels (ask, progress, error) on their own canvas and the VR loading panel on a world-space one.</summary>
    public void BuildPanels()
    {
        // The buttons need an event system to receive clicks; one already in the scene is kept.
        if (FindObjectOfType<EventSystem>() == null) UIFactory.EventSystem();
        var canvas = UIFactory.Canvas("Download Canvas", RenderMode.ScreenSpaceOverlay, 20);
        var root = UIFactory.Stretched("rootNormal", canvas.transform);
        rootNormal = root.gameObject;

        rootNormalAsk = Panel(root, "rootNormalAsk", "Download content");
        UILayout.Label(rootNormalAsk.transform, "This ride needs content that is not on this device yet. Download it now?");
        var askRow = UILayout.Row(rootNormalAsk.transform, 12).Prefer(height: UIStyle.ControlHeight);
        UILayout.Button(askRow, "Download", ClickDownload).gameObject.name = "Download";
        buttonEdit = UILayout.Button(askRow, "Edit", ClickEdit).gameObject;
        buttonEdit.name = "Edit";
        UILayout.Button(askRow, "Cancel", ClickCancel).gameObject.name = "Cancel";

        rootNormalDownload = Panel(root, "rootNormalDownload", "Downloading");
        imgProgress = Bar(rootNormalDownload.transform, "imgProgress");

        rootNormalError = Panel(root, "rootNormalError", "Download failed");
        UILayout.Label(rootNormalError.transform, "The content could not be downloaded. Please try again later.");

        var vr = UIFactory.Canvas("VR Loading Canvas", RenderMode.WorldSpace);
        vr.transform.position = BuilderScene.EditorCameraPosition + new Vector3(-3f, -1f, 3f);
        vr.transform.rotation = Quaternion.LookRotation(BuilderScene.EditorCameraTarget - BuilderScene.EditorCameraPosition);
        // At this scale the 600 by 200 canvas measures 2.4 by 0.8 world units.
        vr.transform.localScale = Vector3.one * 0.004f;
        RectTransform.Of(vr.gameObject).sizeDelta = new Vector2(600, 200);
        rootLoadingVR = Panel(vr.transform, "rootLoadingVR", "Loading");
        imgProgressVR = Bar(rootLoadingVR.transform, "imgProgressVR");

        foreach (var panel in new[] { rootNormal, rootNormalAsk, rootNormalDownload, rootNormalError, rootLoadingVR })
            panel!.SetActive(false);
    }

    /// <summary>Metres ahead of the rider's head the VR loading panel shows, a little below the eyes.</summary>
    public const float VrPanelDistance = 3f;

    // The head may be anywhere (on the cart seat, in the station): the panel goes where it looks.
    private static void PlaceBeforeHead(Transform canvas)
    {
        // Without a main camera the canvas stays where it was.
        if (Camera.main is not { } head) return;
        var forward = head.transform.forward;
        forward.y = 0f;
        // Looking almost straight up or down leaves a level part shorter than 0.01, too short for
        // a steady direction, so world forward is used.
        forward = forward.sqrMagnitude < 1e-4f ? Vector3.forward : forward.normalized;
        // A head at (0, 1.6, 0) looking along +z puts the panel at (0, 1.2, 3).
        var at = head.transform.position + forward * VrPanelDistance + Vector3.down * 0.4f;
        canvas.SetPositionAndRotation(at, Quaternion.LookRotation(at - head.transform.position));
    }

    /// <summary>
    /// Returns the inner panel, not its holder: the holder stays active and callers switch only the
    /// panel.
    /// </summary>
    private static GameObject Panel(Transform parent, string name, string title)
    {
        var holder = UIFactory.Element(name + "Holder", parent, UILayout.Centre, Vector2.zero, new Vector2(560, 200));
        // Opaque: it may open over the builder's intro card, whose text must not show through.
        return UILayout.TitledPanel(holder, title, color: UIStyle.PanelColor with { a = 1f }, name: name).gameObject;
    }

    /// <summary>
    /// Returns the fill rather than the track, so a caller moves the bar by setting fillAmount from
    /// 0 to 1.
    /// </summary>
    private static Image Bar(Transform parent, string name)
    {
        var track = UIFactory.Panel(parent, name + "Track", UILayout.TopLeft, Vector2.zero, new Vector2(0, 24), new Color(0.15f, 0.15f, 0.2f, 1f));
        track.Prefer(height: 24);
        var fill = UIFactory.Panel(track.transform, name, UILayout.TopLeft, Vector2.zero, Vector2.zero, new Color(0.35f, 0.75f, 0.35f, 1f));
        fill.rectTransform.Stretch();
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0f;
        return fill;
    }
}
