using System.Collections;
using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Game.VrInput;

/// <summary>
/// A self-contained dwell button: the pointer entering starts a fill on game time, a full fill
/// submits the button, and each click blocks every instance's dwell for a short while.
/// </summary>
public sealed class GazeAutoSelect : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>Fill per second of game time: a full dwell takes 1/0.6 s.</summary>
    public const float FillRate = 0.6f;
    public const float BlockSeconds = 1.5f;

#pragma warning disable IDE1006 // named as the framework's design names them
    /// <summary>Dwell paused for every instance.</summary>
    public static bool blockGaze;
    public Image? imgGazer;
    public float gazeBlockUntil;
    private Button? _button;
#pragma warning restore IDE1006
    // Shared, so the block lasts its full time however many instances clear it.
    private static float _blockUntil;
    private Coroutine? _dwell;

    [ResetOnNewProcess]
    internal static void ResetProcess()
    {
        blockGaze = false;
        _blockUntil = 0f;
    }

    protected override void Start()
    {
        blockGaze = false;
        SetFill(0f);
        _button = GetComponent<Button>();
    }

    public void OnPointerEnter(PointerEventData eventData) => onGazeEnter();
    public void OnPointerExit(PointerEventData eventData) => onGazeExit();

#pragma warning disable IDE1006 // named as the framework's design names them
    public void onGazeEnter()
    {
        SetFill(0f);
        if (_dwell != null) StopCoroutine(_dwell);
        _dwell = _button != null && _button.interactable ? StartCoroutine(Dwell()) : null;
    }

    public void onGazeExit()
    {
        SetFill(0f);
        if (_dwell != null) StopCoroutine(_dwell);
        _dwell = null;
    }
#pragma warning restore IDE1006

    private IEnumerator Dwell()
    {
        yield return new WaitForEndOfFrame();
        while (blockGaze && imgGazer != null) yield return new WaitForEndOfFrame();
        while (imgGazer != null && imgGazer.fillAmount < 1f)
        {
            imgGazer.fillAmount = Math.Min(1f, imgGazer.fillAmount + Time.deltaTime * FillRate);
            yield return new WaitForEndOfFrame();
        }
        _dwell = null;
        if (imgGazer != null) DoClick();
    }

    public void DoClick()
    {
        blockGaze = true;
        gazeBlockUntil = Time.unscaledTime + BlockSeconds;
        _blockUntil = Math.Max(_blockUntil, gazeBlockUntil);
        ExecuteEvents.Execute(gameObject, new PointerEventData(EventSystem.current!), ExecuteEvents.submitHandler);
    }

    protected override void Update()
    {
        if (blockGaze && _blockUntil < Time.unscaledTime) blockGaze = false;
    }

    private void SetFill(float amount)
    {
        if (imgGazer != null) imgGazer.fillAmount = amount;
    }
}
