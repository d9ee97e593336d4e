/*
 * Takes gaze callbacks, turns them into a fill amount and the visibility of one object, and passes
 * each on to an optional delegate. Enter and exit work even on a disabled button, while update and
 * select are ignored when IsInteractable is false. Start hides the feedback and looks up the
 * button which that check relies on.
 */
using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Game.VrInput;

/// <summary>A button's gaze feedback for dwell selection: a fill showing the progress and an object shown while looked at.</summary>
public class GazeInteraction : Behaviour
{
    public Image? imgGazeFill;
    public GameObject? activeOnGaze;
    public Action<GameObject?>? OnGazeEnterEvent;
    public Action<GameObject?>? OnGazeExitEvent;
    public Action<GameObject?, float>? OnGazeUpdateEvent;
    public Action<GameObject?>? OnGazeSelectEvent;
#pragma warning disable IDE1006 // named as the framework's design names them
    private Button? _button;
#pragma warning restore IDE1006

    protected override void Start()
    {
        SetFill(0f);
        if (activeOnGaze != null) activeOnGaze.SetActive(false);
        _button = GetComponent<Button>();
    }

    /// <summary>
    /// With no Button on the object, or before Start has looked it up, the answer is true.
    /// </summary>
    public virtual bool IsInteractable() => _button == null || _button.interactable;

    public virtual void OnGazeEnter(GameObject? target)
    {
        SetFill(0f);
        if (activeOnGaze != null) activeOnGaze.SetActive(true);
        OnGazeEnterEvent?.Invoke(target);
    }

    public virtual void OnGazeUpdate(GameObject? target, float percentage)
    {
        if (!IsInteractable()) return;
        SetFill(percentage);
        OnGazeUpdateEvent?.Invoke(target, percentage);
    }

    public virtual void OnGazeExit(GameObject? target)
    {
        SetFill(0f);
        if (activeOnGaze != null) activeOnGaze.SetActive(false);
        OnGazeExitEvent?.Invoke(target);
    }

    public virtual void OnGazeSelect(GameObject? target)
    {
        if (!IsInteractable()) return;
        // The feedback is reset before the delegate runs, so handlers find it already cleared.
        SetFill(0f);
        if (activeOnGaze != null) activeOnGaze.SetActive(false);
        OnGazeSelectEvent?.Invoke(target);
    }

    private void SetFill(float amount)
    {
        if (imgGazeFill != null) imgGazeFill.fillAmount = amount;
    }
}
