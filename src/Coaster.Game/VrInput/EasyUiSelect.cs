/*
 * Start, or OnEnable after a disable, leads to SetUp, either at once or through a coroutine that
 * waits until QvApi is initialised. SetUp selects firstSelected, or clears the selection and waits
 * for input, and then sets _readyForUse, without which Update does nothing. From then on Update
 * ends the waiting at the first controller input, puts back a lost selection, and tints again when
 * another kind of input appears. The mouse flag is static, so menus share it and it outlives them.
 */
using System.Collections;
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Framework;

namespace Coaster.Game.VrInput;

/// <summary>
/// Gives a flat-screen menu a first selected element for directional input, can hold it back until
/// a controller is touched, restores a lost selection, and tints highlight colours by the kind of
/// input in use. In VR the gaze selects instead.
/// </summary>
public sealed class EasyUiSelect : Behaviour
{
    public GameObject? firstSelected;
    public EasyUiSelectMode mode = EasyUiSelectMode.Immediate;
    public bool forceImmediateOnTV;
    public bool recover = true;
    public string horizontal = GameActions.Horizontal;
    public string vertical = GameActions.Vertical;
    public string submit = GameActions.Submit;
    public bool conditionalHighlight;
    public Color noController = new(1, 1, 1, 1);
    public Color controllerUsed = new(0, 1, 0, 1);
    public Color vrGazing = new(0, 1, 0, 1);
    public bool seeMouseAsController = true;
    public bool assumeControllerOnTV = true;
    public bool waitingForInput;
    public bool initOnEnable;
    public bool wasControllerUsed;
#pragma warning disable IDE1006 // named as the framework's design names them
    /// <summary>Mouse movement has been seen in this process; later menus start with the controller colour.</summary>
    public static bool detectedMouseInput;
    internal bool _readyForUse;
#pragma warning restore IDE1006

    [ResetOnNewProcess]
    internal static void ResetProcess() => detectedMouseInput = false;

    protected override void Start()
    {
        if (QvApi.IsInitDone()) SetUp();
        else StartCoroutine(DelayedSetUp());
    }

    protected override void OnEnable()
    {
        // OnDisable raises this flag, so with its default value the first enable leaves set-up to
        // Start, and a menu enabled again repeats it here.
        if (!initOnEnable) return;
        initOnEnable = false;
        StartCoroutine(DelayedSetUp());
    }

    protected override void OnDisable()
    {
        _readyForUse = false;
        initOnEnable = true;
    }

    private IEnumerator DelayedSetUp()
    {
        while (!QvApi.IsInitDone()) yield return new WaitForEndOfFrame();
        SetUp();
    }

    /// <summary>
    /// A missing instance or VR system counts as VR off.
    /// </summary>
    private static bool VROn()
    {
        var vr = QvApi.Instance?._vrSystem;
        return vr != null && vr.IsVREnabled();
    }

    private static bool OnTV() => QvApi.Settings.GetDeviceType() == DeviceType.TV;

    internal void SetUp()
    {
        if (conditionalHighlight) ApplyHighlightColors();
        wasControllerUsed = QvApi.Input.WasControllerUsed();
        waitingForInput = false;
        // The && binds first: the Once mode waits only if no controller has been used so far,
        // while the other mode waits at every set-up.
        if (mode == EasyUiSelectMode.WairForControllerInputOnce && !wasControllerUsed
            || mode == EasyUiSelectMode.WairForControllerInput)
        {
            waitingForInput = true;
            ClearSelection();
        }
        if (waitingForInput)
        {
            // On a TV with forceImmediateOnTV the wait is dropped, and the code goes on to select
            // at once.
            if (!(forceImmediateOnTV && OnTV()))
            {
                _readyForUse = true;
                return;
            }
            waitingForInput = false;
        }
        if (!VROn()) SetFirstSelect(true);
        _readyForUse = true;
    }

    private static void ClearSelection()
    {
        if (EventSystem.current is not { } es) return;
        es.SetSelectedGameObject(null);
        es.firstSelectedGameObject = null;
    }

    public void SetFirstSelect(bool forceSelection)
    {
        if (EventSystem.current is not { } es || firstSelected == null) return;
        // Without force, an existing selection is kept.
        if (es.currentSelectedGameObject != null && !forceSelection) return;
        // Going through null first makes a forced call select the object anew even if it is
        // already the current one.
        es.SetSelectedGameObject(null);
        es.SetSelectedGameObject(firstSelected);
        es.firstSelectedGameObject = firstSelected;
    }

    protected override void Update()
    {
        if (!_readyForUse || VROn()) return;
        var input = QvApi.Input;
        if (conditionalHighlight)
        {
            // wasControllerUsed stays true once set, so the scene-wide tinting runs on the change
            // and not in each frame.
            if (!wasControllerUsed && input.WasControllerUsed())
            {
                wasControllerUsed = true;
                ApplyHighlightColors();
            }
            else if (seeMouseAsController && !detectedMouseInput && Input.touchCount == 0
                && (Input.GetAxis(GameActions.MouseX) != 0f || Input.GetAxis(GameActions.MouseY) != 0f))
            {
                // Reached only with no finger on the screen. Being static, the flag closes this
                // branch for other menus too.
                detectedMouseInput = true;
                ApplyHighlightColors();
            }
        }
        if (waitingForInput)
        {
            // An empty axis or button name switches that input off.
            if (Moved(input, horizontal) || Moved(input, vertical) || (submit.Length > 0 && input.GetButton(submit)))
            {
                waitingForInput = false;
                SetFirstSelect(true);
            }
        }
        else if (recover && EventSystem.current is { } es && es.currentSelectedGameObject == null)
        {
            SetFirstSelect(true);
        }
    }

    private static bool Moved(IControlInput input, string axis) => axis.Length > 0 && input.GetAxis(axis) != 0f;

    /// <summary>The highlight colour for the input in use now.</summary>
    public Color CurrentHighlight()
    {
        // The first match wins, so VR gaze outranks a mouse or controller that has also been used.
        if (VROn() && QvApi.Settings.BuildProfile.inputVRGaze) return vrGazing;
        if (detectedMouseInput && seeMouseAsController) return controllerUsed;
        if (QvApi.Input.WasControllerUsed() || (OnTV() && assumeControllerOnTV)) return controllerUsed;
        return noController;
    }

    // This engine tints a selected element with its own colour; the selection is what the controller
    // moves, so it takes the highlight tint too.
    public void ApplyHighlightColors()
    {
        var tint = CurrentHighlight();
        // Covers the selectables found in the scene, not only those under this object.
        foreach (var s in FindObjectsOfType<Selectable>())
        {
            var cb = s.colors;
            cb.highlightedColor = tint;
            cb.selectedColor = tint;
            // Only the highlighted and selected tints differ; the other colours go back as they
            // were read.
            s.colors = cb;
        }
    }
}
