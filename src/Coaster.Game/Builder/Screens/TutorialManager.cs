/*
 * Holds the player to a fixed order of button presses, with _step as the index into the step,
 * highlight and text arrays and -1 for not running. Start decides after two frames whether the
 * tutorial applies. From then on CanPressButton advances the step, while Update reads it and
 * brings the highlights and text into line. Completing and skipping both end in MarkDone, which
 * stores the done flag and frees the controls.
 */
using System.Collections;
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Framework;

namespace Coaster.Game.Builder;

/// <summary>
/// Walks a first-time player through a first ride: each step names the one button that may be pressed next,
/// shows its highlight and text, and advances when that button is pressed. It runs once per device.
/// </summary>
public sealed class TutorialManager : Behaviour
{
    public const string DoneKey = "TutorialDone";
    public const float TextSeconds = 1.3f;

    public GameObject? rootTutorial;
    public GameObject? panelInfo;
    public Text? txtTutorial;
    public Behaviour? txtAnim;
    public TutorialStepData[] stepData = [];
    public string[] objectNames = [];
    public string[] texts = [];
    public Dictionary<string, GameObject> stepActivation = new(StringComparer.Ordinal);
    public BuilderContext? context;

#pragma warning disable IDE1006 // named as the builder's design names them
    private static TutorialManager? _instance;
    public bool transition;
#pragma warning restore IDE1006
    private int _step;
    private bool _markedAsComplete;
    private BuilderManager? _bm;

    [ResetOnNewProcess]
    private static void ResetInstance() => _instance = null;

    public static TutorialManager? Instance => _instance != null ? _instance : null;

    protected override void Awake()
    {
        _instance = this;
        _bm = context?.Builder;
    }

    protected override void OnDestroy()
    {
        // A newer manager may have taken the field in its own Awake; destroying the older one must
        // not clear it.
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    protected override void Start() => StartCoroutine(StartTutorial());

    private IEnumerator StartTutorial()
    {
        yield return new WaitForEndOfFrame();
        yield return new WaitForEndOfFrame();
        bool done = Preferences.GetInt(DoneKey, 0) == 1
            || (_bm != null && (_bm.IsLoadedScene() || _bm.GetViewMode() == WUXViewMode.Play));
        if (done)
        {
            // At -1 the gate lets every press through and Update returns at once.
            _step = -1;
            rootTutorial?.SetActive(false);
            enabled = false;
            yield break;
        }
        QvApi.Analytics.TrackEvent("wux_tutorStart");
        rootTutorial?.SetActive(true);
        // The strip stays still while the tutorial runs; MarkDone turns its scrolling back on.
        SetScrolling(false);
        _bm?.SetRideName("Tutorial");
    }

    /// <summary>The scene's gate; without a tutorial in the scene every press goes through.</summary>
    public static bool CanPress(string buttonName, string id = "") => Instance is not { } t || t.CanPressButton(buttonName, id);

    /// <summary>
    /// Asking counts as pressing: a true answer for the awaited button moves the tutorial on. Call
    /// it once for a real press, not to find out whether a button should look enabled. With the
    /// shipped steps, step 0 accepts only tab_turns, and the next call must then name
    /// button_curve_right.
    /// </summary>
    public bool CanPressButton(string buttonName, string id = "")
    {
        if (_step < 0 || _step >= stepData.Length) return true;
        var step = stepData[_step];
        if (buttonName != step.buttonName) return false;
        // A step with an empty id accepts the button whatever id comes with the press.
        if (!string.IsNullOrEmpty(step.id) && step.id != id) return false;
        _step++;
        // The last step completes before the caller acts on the press, so IsRunning is already
        // false when that action starts.
        if (_step >= stepData.Length) Complete();
        return true;
    }

    /// <summary>Registers a highlight under its object's name; a later one of the same name replaces it.</summary>
    public static void RegisterHighlight(GameObject go)
    {
        if (Instance is not { } t) return;
        // A renamed highlight answers to its new name only.
        foreach (var stale in t.stepActivation.Where(e => e.Value == go && e.Key != go.name).Select(e => e.Key).ToList())
            t.stepActivation.Remove(stale);
        t.stepActivation[go.name] = go;
    }

    public bool IsRunning() => _step >= 0;
    public int GetTutorialProgress() => _step;
    public bool IsMarkedAsComplete() => _markedAsComplete;

    public void OnCalcTutorialProgress()
    {
        if (_markedAsComplete || Preferences.GetInt(DoneKey, 0) == 1)
        {
            _step = -1;
            return;
        }
        _step = _bm != null ? _bm.GetTemplateInstanceCount() : 0;
        if (_step >= stepData.Length) Complete();
    }

    public void Skip()
    {
        MarkDone();
        // A highlight lives by its button, outside the overlay: it would stay lit.
        HideHighlights();
        rootTutorial?.SetActive(false);
        enabled = false;
    }

    protected override void Update()
    {
        if (_step < 0 || _step >= objectNames.Length) return;
        foreach (var (name, go) in stepActivation)
        {
            // Entries are not taken out when their object is destroyed, so the table can hold dead
            // ones.
            if (go == null) continue;
            // No highlight is lit while a new text plays in; the button is pointed out only once
            // transition is false again.
            bool on = !transition && name == objectNames[_step];
            if (go.activeSelf != on) go.SetActive(on);
        }
        string text = _step < texts.Length ? texts[_step] : "";
        // The text on screen doubles as the record of what was last shown, so the animation starts
        // once for each change and not on every frame. Two neighbouring steps with the same text
        // would not replay it.
        if (txtTutorial != null && txtTutorial.text != text)
        {
            txtTutorial.text = text;
            if (text.Length > 0) StartCoroutine(AnimateText());
        }
        panelInfo?.SetActive(text.Length > 0);
    }

    private IEnumerator AnimateText()
    {
        transition = true;
        // Switched off now and on again a frame later, so that an animation which restarts in
        // OnEnable, as TutorialTextAppear does, plays from its beginning.
        txtAnim?.gameObject.SetActive(false);
        yield return new WaitForEndOfFrame();
        if (txtAnim != null)
        {
            txtAnim.enabled = true;
            txtAnim.gameObject.SetActive(true);
        }
        yield return new WaitForSeconds(TextSeconds);
        if (txtAnim != null) txtAnim.enabled = false;
        transition = false;
    }

    private void Complete()
    {
        MarkDone();
        HideHighlights();
        if (txtTutorial != null) txtTutorial.text = "";
        qvPoki.HappyTime(0.5f);
        QvApi.Analytics.TrackEvent("wux_tutorComplete");
    }

    private void HideHighlights()
    {
        foreach (var go in stepActivation.Values)
            if (go != null) go.SetActive(false);
    }

    /// <summary>
    /// Shared by completing and skipping. The flag is saved at once, so the next StartTutorial on
    /// this device finds it and stays off.
    /// </summary>
    private void MarkDone()
    {
        _step = -1;
        _markedAsComplete = true;
        SetScrolling(true);
        Preferences.SetInt(DoneKey, 1);
        Preferences.Save();
    }

    private void SetScrolling(bool on)
    {
        if (context?.Strip is { } scroll) scroll.horizontal = on;
    }
}
