/*
 * Drives UI input, either through the base module or, when VR is on and the build profile allows
 * gaze, through a crosshair. In the gaze path Process runs GazeLook first, which raycasts from the
 * crosshair's screen point and moves the pointer there. GazeSelect then reads the hovered object
 * from the same event data, tracks its click handler and dwell time, and calls Select on a dwell,
 * tap or submit. The SendGaze methods pass each step to event subscribers, the GazeInteraction and
 * the crosshair, in that order.
 */
using Coaster.Engine;
using Coaster.Engine.InputMapping;
using Coaster.Engine.UI;
using Coaster.Game.Framework;

namespace Coaster.Game.VrInput;

/// <summary>
/// The framework's UI module. On the flat screen it is the input-mapping package's module (and
/// claims activation once after start-up); in stereo VR with gaze input the pointer sits on the
/// crosshair, and the looked-at button is pressed after a dwell, by a tap or by "Submit".
/// </summary>
public sealed class UniversalStandaloneInputModule : MappedStandaloneInputModule
{
    public bool activeOnceForInit;
    public event Action<GameObject?>? OnGazeEnter;
    public event Action<GameObject?>? OnGazeSelect;
    public event Action<GameObject?>? OnGazeExit;
    public event Action<GameObject?, float>? OnGazeUpdate;
    public GazeMode mode = GazeMode.Click;
    public float GazeTimeInSeconds = 2f;
    public float gazePercentage;
    public RaycastResult CurrentRaycast;
    public Vector3 mouseDownPos;
#pragma warning disable IDE1006 // named as the framework's design names them
    /// <summary>A tap: squared travel between press and release below this, in pixels squared.</summary>
    public float TAP_DRAGMARGIN = 30f;
    public bool tapDetected;
    public PointerEventData? pointerEventData;
    public GameObject? currentLookAtHandler;
    /// <summary>Real time at which the dwell completes.</summary>
    public float currentLookAtHandlerClickTime;
    internal GazeCrosshair? _pointer;
    internal GazeInteraction? _gi;
#pragma warning restore IDE1006

    public override bool ShouldActivateModule()
    {
        if (!QvApi.IsInitDone()) return false;
        if (VREnabled()) return true;
        // Tested after VR, so that the one-time claim is not spent while VR is on.
        if (!activeOnceForInit)
        {
            activeOnceForInit = true;
            return true;
        }
        return base.ShouldActivateModule();
    }

    public override void Process()
    {
        if (!QvApi.IsInitDone()) return;
        if (!VREnabled() || !QvApi.Settings.BuildProfile.inputVRGaze)
        {
            base.Process();
            return;
        }
        GazeLook();
        GazeSelect();
    }

    private static bool VREnabled()
    {
        var vr = QvApi.Instance?._vrSystem;
        return vr != null && vr.IsVREnabled();
    }

    private static float Now => Time.realtimeSinceStartup;

    private void GazeLook()
    {
        pointerEventData ??= new PointerEventData(eventSystem);
        if (_pointer == null) _pointer = FindObjectOfType<GazeCrosshair>();
        if (_pointer == null)
        {
            Debug.LogError("Gaze input requires a Crosshair");
            return;
        }
        var cam = VRSystem.GetVRCamera();
        if (cam != null)
        {
            var screen = cam.WorldToScreenPoint(_pointer.crosshair != null ? _pointer.crosshair.position : _pointer.transform.position);
            pointerEventData.position = new Vector2(screen.x, screen.y);
        }
        pointerEventData.delta = Vector2.zero;
        eventSystem.RaycastAll(pointerEventData, m_RaycastResultCache);
        CurrentRaycast = FindFirstRaycast(m_RaycastResultCache);
        pointerEventData.pointerCurrentRaycast = CurrentRaycast;
        m_RaycastResultCache.Clear();
        _pointer.OnUpdateOverUI(CurrentRaycast);
        ProcessMove(pointerEventData);
    }

    /// <summary>
    /// With the default margin of 30, travel of (3, 4) pixels gives 25 and counts as a tap; (4, 4)
    /// gives 32 and does not.
    /// </summary>
    private void GazeSelect()
    {
        // The finger's travel, not the pointer's: in gaze mode the pointer is the crosshair and never moves.
        // A press is recorded even over nothing, so a later release never compares against a stale one.
        if (Input.GetButtonDown(GameActions.PointerPress)) mouseDownPos = Input.mousePosition;
        else if (Input.GetButtonUp(GameActions.PointerPress) && (mouseDownPos - Input.mousePosition).sqrMagnitude < TAP_DRAGMARGIN) tapDetected = true;

        var hovered = pointerEventData?.pointerEnter;
        if (hovered is null || !hovered)
        {
            if (currentLookAtHandler != null) SendGazeExit(currentLookAtHandler);
            currentLookAtHandler = null;
            gazePercentage = 0f;
        }
        else
        {
            var effective = mode;
            if (mode == GazeMode.GazeIfNoController)
            {
                // The first controller use overwrites mode itself, so Click stays until something
                // assigns the field again; before that, mode is left alone and the question is
                // asked anew in each pass with something hovered.
                if (QvApi.Input.WasControllerUsed()) mode = effective = GazeMode.Click;
                else effective = GazeMode.Gaze;
            }
            // Null when nothing from the hovered object upwards handles clicks; moving there from
            // a button counts as a change of target and ends that button's gaze.
            var handler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hovered);
            float now = Now;
            if (handler != currentLookAtHandler)
            {
                if (currentLookAtHandler != null) SendGazeExit(currentLookAtHandler);
                currentLookAtHandler = handler;
                currentLookAtHandlerClickTime = now + GazeTimeInSeconds;
                gazePercentage = 0f;
                if (handler != null) SendGazeEnter(handler);
            }
            else if (gazePercentage < 1f)
            {
                if (_gi == null || _gi.IsInteractable())
                {
                    // With a dwell of 2 and a gaze begun at 10, the deadline is 12 and the start
                    // is recovered as 12 - 2; at 10.5 the percentage is 0.5 / 2 = 0.25. A dwell of
                    // zero takes the first branch below, so nothing is divided by zero.
                    float elapsed = now - (currentLookAtHandlerClickTime - GazeTimeInSeconds);
                    gazePercentage = elapsed >= GazeTimeInSeconds ? 1f : elapsed / GazeTimeInSeconds;
                    if (effective == GazeMode.Gaze && currentLookAtHandler != null) SendGazeUpdate(currentLookAtHandler, gazePercentage);
                }
                // Covers both a refusal above and one caused by the update just sent.
                if (_gi != null && !_gi.IsInteractable()) gazePercentage = 0f;
            }

            // A dwell needs a GazeInteraction: without one the percentage still climbs to 1, but
            // nothing is pressed in Gaze mode.
            bool dwell = currentLookAtHandler != null && _gi != null && effective == GazeMode.Gaze && _gi.IsInteractable() && now > currentLookAtHandlerClickTime;
            // A click does not ask for a handler, so Select can run with null; it then selects
            // null and reports null to the listeners.
            bool click = effective == GazeMode.Click && (tapDetected || QvApi.Input.GetButtonDown(GameActions.Submit));
            if (dwell || click) Select();
        }
        // Dropped even when nothing was hovered, or an old tap would press the next button looked
        // at.
        if (tapDetected)
        {
            tapDetected = false;
            mouseDownPos = Vector3.zero;
        }
    }

    private void Select()
    {
        var es = eventSystem;
        if (es.currentSelectedGameObject is { } old) Debug.Log("old" + old.name);
        es.SetSelectedGameObject(currentLookAtHandler, pointerEventData);
        var data = GetBaseEventData();
        ExecuteEvents.ExecuteHierarchy(currentLookAtHandler, data, ExecuteEvents.submitHandler);
        Debug.Log("CLICK");
        SendGazeSelect(currentLookAtHandler);
        // Keeps the dwell from firing again in the next pass; together with a percentage of 1,
        // which skips the progress step, this holds until the looked-at handler changes.
        currentLookAtHandlerClickTime = float.MaxValue;
        gazePercentage = 1f;
        // Reads the selection afresh, since a submit handler may have changed it.
        ExecuteEvents.ExecuteHierarchy(es.currentSelectedGameObject, data, ExecuteEvents.deselectHandler);
    }

    private void SendGazeEnter(GameObject target)
    {
        OnGazeEnter?.Invoke(target);
        // The target's own GazeInteraction comes first, else one found in the scene; it is kept
        // for the later updates and the select until the exit clears it.
        _gi = target.GetComponent<GazeInteraction>() ?? FindObjectOfType<GazeInteraction>();
        if (_gi != null) _gi.OnGazeEnter(target);
        if (_pointer != null) _pointer.OnGazeEnter(target);
    }

    private void SendGazeExit(GameObject target)
    {
        OnGazeExit?.Invoke(target);
        if (_gi != null) _gi.OnGazeExit(target);
        if (_pointer != null) _pointer.OnGazeExit(target);
        // The next handler, or a select over nothing, must not reach this one's feedback.
        _gi = null;
    }

    private void SendGazeUpdate(GameObject target, float progress)
    {
        if (_gi != null && !_gi.IsInteractable()) return;
        OnGazeUpdate?.Invoke(target, progress);
        if (_gi != null) _gi.OnGazeUpdate(target, progress);
        if (_pointer != null) _pointer.OnGazeUpdate(target, progress);
    }

    private void SendGazeSelect(GameObject? target)
    {
        // Holds back the feedback alone: Select has already sent the submit by now.
        if (_gi != null && !_gi.IsInteractable()) return;
        OnGazeSelect?.Invoke(target);
        if (_gi != null) _gi.OnGazeSelect(target);
        if (_pointer != null) _pointer.OnGazeSelect(target);
    }
}
