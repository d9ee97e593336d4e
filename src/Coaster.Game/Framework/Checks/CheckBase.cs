/*
 * Drives a condition test through the component's life cycle: Awake or Start resets the state,
 * calls Init and arms checkForActivation, then CheckCondition runs once or, in continuous mode,
 * from Update. A derived check computes its answer there and hands it to TriggerActivation, which
 * carries out the action set for true or false and records the answer in state. Answers that
 * arrive while the check is not armed are dropped.
 */
using Coaster.Engine;

namespace Coaster.Game.Framework;

/// <summary>
/// A scene component that tests one condition (once when it wakes, once when it starts, or every
/// frame) and acts on the answer: activate or deactivate an object, send a message, quit or load a scene.
/// </summary>
public abstract class CheckBase : Behaviour
{
    public enum CheckWhen { Start = 0, Continuous = 1, Awake = 2 }
    public enum ActionWhen { ValueChange = 0, OnlyOnce = 1, Continuous = 2 }
    public enum ActivationType { None = 0, Activate = 1, Deactivate = 2, SendMessage = 3, Quit = 4, LoadScene = 5 }
    public enum CheckState { True = 0, False = 1, Unknown = 2 }

    public CheckWhen checkWhen = CheckWhen.Start;
    public ActionWhen actionWhen = ActionWhen.ValueChange;
    protected bool checkForActivation;
    public ActivationType whenTrue = ActivationType.None;
    public ActivationType whenFalse = ActivationType.None;
    public GameObject? objectTrue;
    public GameObject? objectFalse;
    public string messageTrue = "";
    public string messageFalse = "";
    public CheckState state = CheckState.Unknown;

    public virtual void Init() { }

    /// <summary>Computes the answer and calls <see cref="TriggerActivation"/>; a check without an answer yet calls nothing.</summary>
    public virtual void CheckCondition() { }

    protected override void Awake()
    {
        if (checkWhen != CheckWhen.Awake) return;
        state = CheckState.Unknown;
        Init();
        checkForActivation = true;
        CheckCondition();
        checkForActivation = false;
    }

    protected override void Start()
    {
        if (checkWhen == CheckWhen.Awake) return;
        state = CheckState.Unknown;
        Init();
        checkForActivation = true;
        // A continuous check stays armed and is first tested in Update; a Start check is disarmed
        // after this one test, even if the test gave no answer.
        if (checkWhen == CheckWhen.Start)
        {
            CheckCondition();
            checkForActivation = false;
        }
    }

    protected override void Update()
    {
        // A disarmed check, for example after StopContinuous, switches its component off here
        // instead of testing again.
        if (checkForActivation) CheckCondition();
        else enabled = false;
    }

    public void StopContinuous() => checkForActivation = false;

    public bool IsContinuous() => checkForActivation;

    public void TriggerActivation(bool trueOrFalseTrigger)
    {
        if (!checkForActivation) return;
        var answer = trueOrFalseTrigger ? CheckState.True : CheckState.False;
        // The state begins as Unknown, so the first answer acts too: the answers true, true, false
        // act on the first and the third.
        if (actionWhen == ActionWhen.ValueChange && state == answer) return;
        var action = trueOrFalseTrigger ? whenTrue : whenFalse;
        var target = trueOrFalseTrigger ? objectTrue : objectFalse;
        var message = trueOrFalseTrigger ? messageTrue : messageFalse;
        switch (action)
        {
            case ActivationType.Activate:
                if (target != null) target.SetActive(true);
                break;
            case ActivationType.Deactivate:
                if (target != null) target.SetActive(false);
                break;
            case ActivationType.SendMessage:
                if (target != null && !string.IsNullOrEmpty(message)) target.SendMessage(message);
                break;
            case ActivationType.Quit:
                QvApi.QuitApp();
                break;
            case ActivationType.LoadScene:
                if (!string.IsNullOrEmpty(message)) SceneManager.LoadScene(message);
                break;
            default:
                // Recording the answer alone keeps even a once-only check armed.
                state = answer;
                return;
        }
        // Reached even when the target or message was missing and nothing happened, so such an
        // answer still uses up a once-only check.
        if (actionWhen == ActionWhen.OnlyOnce) checkForActivation = false;
        state = answer;
    }
}
