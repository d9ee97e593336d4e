/*
 * Drives the `CheckBase` components, which evaluate a condition and then act on the answer, for
 * example by switching an object, sending a message, loading a scene or quitting. `checkWhen`
 * decides when the condition is evaluated, `actionWhen` how often an answer acts, and the
 * `whenTrue` and `whenFalse` groups what it does. Tests configure a check on an inactive object,
 * activate it, then step frames and read its state or the effect on a target. `BindingUtil` is
 * covered as well, since it carries values between checks, texts, images and receivers.
 */
using Coaster.Engine;
using Coaster.Game.Composition;
using Coaster.Game.Framework;
using static Coaster.Game.Framework.CheckBase;

namespace Coaster.Tests.FrameworkServices;

public class CheckTests
{
    /// <summary>
    /// A check whose answer the test controls. While `answer` is null it evaluates without calling
    /// `TriggerActivation`, and `evaluations` counts the evaluations apart from any action they
    /// cause.
    /// </summary>
    private sealed class Flag : CheckBase
    {
        public bool? answer;
        public int evaluations;
        public override void CheckCondition()
        {
            evaluations++;
            if (answer is { } a) TriggerActivation(a);
        }
    }

    /// <summary>
    /// `Ping` is found by its name through the SendMessage action, so renaming it means changing
    /// the message strings too.
    /// </summary>
    private sealed class Receiver : Behaviour
    {
        public int calls;
        public void Ping() => calls++;
    }

    /// <summary>
    /// The object is inactive when the component is added, so the check wakes only after the caller
    /// has set its fields and activated it. Otherwise it would start with default settings.
    /// </summary>
    private static T Check<T>(CheckWhen when, ActionWhen action) where T : CheckBase, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.SetActive(false);
        var c = go.AddComponent<T>();
        c.checkWhen = when;
        c.actionWhen = action;
        return c;
    }

    [Fact]
    public void AStartCheckActsOnceAndSwitchesItselfOffAtItsFirstUpdate()
    {
        using var world = new FrameworkWorld();
        var target = new GameObject("panel");
        target.SetActive(false);
        var check = Check<Flag>(CheckWhen.Start, ActionWhen.ValueChange);
        check.answer = true;
        check.whenTrue = ActivationType.Activate;
        check.objectTrue = target;
        check.gameObject.SetActive(true);
        world.Host.Step();
        Assert.True(target.activeSelf);
        Assert.Equal(CheckState.True, check.state);
        Assert.False(check.enabled);
        world.Host.Step(3);
        // Three more frames add no evaluation, because the check disabled itself in its first
        // update.
        Assert.Equal(1, check.evaluations);
    }

    [Fact]
    public void AnAwakeCheckActsWhenItWakes()
    {
        using var world = new FrameworkWorld();
        var target = new GameObject("panel");
        var go = new GameObject("check");
        go.SetActive(false);
        var check = go.AddComponent<IsActiveCheck>();
        check.checkWhen = CheckWhen.Awake;
        check.objectToCheck = target;
        check.whenTrue = ActivationType.Deactivate;
        check.objectTrue = target;
        go.SetActive(true);
        // No frame has been stepped, so the check evaluated and acted inside `SetActive`. The
        // target was active, which made the answer true and switched it off.
        Assert.False(target.activeSelf);
        Assert.False(check.IsContinuous());
    }

    [Fact]
    public void OnlyOnceWithNothingForTrueStaysArmedUntilTheFirstFalse()
    {
        using var world = new FrameworkWorld();
        var target = new GameObject("panel");
        var check = Check<Flag>(CheckWhen.Continuous, ActionWhen.OnlyOnce);
        check.whenFalse = ActivationType.Deactivate;
        check.objectFalse = target;
        check.answer = true;
        check.gameObject.SetActive(true);
        // `whenTrue` is left unset, so these true answers have nothing to do and must not use up
        // the single action.
        world.Host.Step(3);
        Assert.True(check.IsContinuous());
        Assert.True(target.activeSelf);
        check.answer = false;
        world.Host.Step();
        Assert.False(target.activeSelf);
        Assert.False(check.IsContinuous());
        // After its one action the check is no longer continuous, but it disables itself only at
        // the next update.
        world.Host.Step();
        Assert.False(check.enabled);
    }

    /// <summary>
    /// The answer is false in all four frames. The first false counts as a change from the unknown
    /// state, so ValueChange sends one message, while Continuous sends one per frame.
    /// </summary>
    [Theory]
    [InlineData(ActionWhen.ValueChange, 1)]
    [InlineData(ActionWhen.Continuous, 4)]
    public void AMessageGoesToTheFalseObjectOnChangeOrEveryFrame(ActionWhen action, int calls)
    {
        using var world = new FrameworkWorld();
        var receiver = new GameObject("receiver").AddComponent<Receiver>();
        var check = Check<Flag>(CheckWhen.Continuous, action);
        check.answer = false;
        check.whenFalse = ActivationType.SendMessage;
        check.objectFalse = receiver.gameObject;
        check.messageFalse = "Ping";
        check.gameObject.SetActive(true);
        world.Host.Step(4);
        Assert.Equal(calls, receiver.calls);
        check.StopContinuous();
        world.Host.Step(2);
        Assert.False(check.enabled);
        Assert.Equal(calls, receiver.calls);
    }

    [Fact]
    public void BackQuitsOnItsFirstRelease()
    {
        using var world = new FrameworkWorld();
        var check = Check<BackButtonCheck>(CheckWhen.Continuous, ActionWhen.ValueChange);
        check.whenTrue = ActivationType.Quit;
        check.gameObject.SetActive(true);
        world.Host.Step(3);
        // With the key untouched the check already answers false, so the later release is a real
        // change to true.
        Assert.Equal(CheckState.False, check.state);
        Assert.False(Application.isQuitting);
        world.Host.Engine.Input.Press(KeyCode.Escape);
        world.Host.Step();
        // Pressing alone does nothing; the answer turns true on the frame that sees the release.
        Assert.False(Application.isQuitting);
        world.Host.Engine.Input.Release(KeyCode.Escape);
        world.Host.Step();
        Assert.True(Application.isQuitting);
    }

    [Fact]
    public void ACountdownShowsMinutesAndSecondsAndStoppingPushesTheEndBack()
    {
        using var world = new FrameworkWorld();
        var text = new GameObject("time text").AddComponent<TextLabel>();
        var whole = new GameObject("time int").AddComponent<ValueReceiver>();
        var check = Check<TimeCountdownCheck>(CheckWhen.Continuous, ActionWhen.ValueChange);
        check.timeCountdown = 75f;
        check.bindTimeString = text.gameObject;
        check.bindTimeInt = whole.gameObject;
        check.whenTrue = ActivationType.LoadScene;
        check.messageTrue = StartupScene.StartSceneName;
        // Game time: short frames, so the capped frame time never slows the clock.
        world.Host.FrameSeconds = 0.25;
        check.gameObject.SetActive(true);
        world.Host.Step();
        // 75 seconds are shown as 1:15 after the first frame, before any of the time has run off.
        Assert.Equal("1:15", text.text);
        world.Host.StepSeconds(30);
        check.StopClock();
        world.Host.StepSeconds(10);
        check.StartClock();
        world.Host.StepSeconds(36);
        // 30 and 36 seconds have run and the 10 seconds with the clock stopped do not count, so 75
        // - 66 = 9 remain.
        Assert.Equal("0:09", text.text);
        Assert.Equal(9, whole.intValue);
        int loads = 0;
        SceneManager.sceneLoaded += (_, _) => loads++;
        world.Host.StepSeconds(10);
        Assert.Equal("0:00", text.text);
        // The clock runs out within these 10 seconds and stays at 0:00, and the frames that follow
        // do not load the scene again.
        Assert.Equal(1, loads);
    }

    [Fact]
    public void ALoopingCountdownRestartsInTheEvaluationThatAnsweredTrue()
    {
        using var world = new FrameworkWorld();
        var check = Check<TimeCountdownCheck>(CheckWhen.Continuous, ActionWhen.Continuous);
        var receiver = new GameObject("receiver").AddComponent<Receiver>();
        check.timeCountdown = 2f;
        check.loop = true;
        check.whenTrue = ActivationType.SendMessage;
        check.objectTrue = receiver.gameObject;
        check.messageTrue = "Ping";
        world.Host.FrameSeconds = 0.25;
        check.gameObject.SetActive(true);
        // Runs out after 2 s, answers at the next evaluation and starts again there: 2.25, 4.5, 6.75.
        world.Host.StepSeconds(7.0);
        Assert.Equal(3, receiver.calls);
        // The last restart was at 6.75 s, so at 7.0 s a quarter second of the 2 s is used and
        // about 1.75 remain.
        Assert.InRange(check.GetRemainingTime(), 1.5f, 2f);
    }

    /// <summary>
    /// Seconds are cut, not rounded, so 9.9 shows 0:09, and a slightly negative rest shows 0:00.
    /// Seconds are padded to two digits and minutes can pass nine: 671 = 11 * 60 + 11.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00")]
    [InlineData(-0.01f, "0:00")]
    [InlineData(9.9f, "0:09")]
    [InlineData(60f, "1:00")]
    [InlineData(75f, "1:15")]
    [InlineData(671f, "11:11")]
    public void CountdownTexts(float remaining, string text) => Assert.Equal(text, TimeCountdownCheck.TimeText(remaining));

    /// <summary>
    /// The TV flag counts only on a television. The Android flag counts on both devices, so a
    /// television with the TV flag off still answers true when Android is on.
    /// </summary>
    [Theory]
    [InlineData(false, true, DeviceChoice.Handheld, false)]
    [InlineData(false, true, DeviceChoice.Tv, true)]
    [InlineData(true, false, DeviceChoice.Handheld, true)]
    [InlineData(true, false, DeviceChoice.Tv, true)]
    [InlineData(false, false, DeviceChoice.Tv, false)]
    public void PlatformAnswersTheTvFlagOnTelevisionsElseTheAndroidFlag(bool android, bool androidTv, DeviceChoice device, bool answer)
    {
        using var world = new FrameworkWorld(new PlatformServices { Device = device });
        var check = Check<PlatformCheck>(CheckWhen.Start, ActionWhen.ValueChange);
        check.Android = android;
        check.AndroidTV = androidTv;
        check.gameObject.SetActive(true);
        world.Host.Step();
        Assert.Equal(answer ? CheckState.True : CheckState.False, check.state);
    }

    /// <summary>
    /// The stored value stands on the left and the constant 3 on the right, and GreaterThen is
    /// strict, so 3 against 3 is false. A key that was never stored still gives a definite false,
    /// not an unknown state. Strings must match as a whole for Equals.
    /// </summary>
    [Theory]
    [InlineData(PrefsCheck.ValueType.IntValue, PrefsCheck.NumericCompareType.Equals, "3", true)]
    [InlineData(PrefsCheck.ValueType.IntValue, PrefsCheck.NumericCompareType.GreaterThen, "3", false)]
    [InlineData(PrefsCheck.ValueType.IntValue, PrefsCheck.NumericCompareType.SmallerThen, "2", true)]
    [InlineData(PrefsCheck.ValueType.IntValue, PrefsCheck.NumericCompareType.GreaterThen, null, false)]
    [InlineData(PrefsCheck.ValueType.FloatValue, PrefsCheck.NumericCompareType.SmallerThen, "2.5", true)]
    [InlineData(PrefsCheck.ValueType.StringValue, PrefsCheck.NumericCompareType.Equals, "loop ride", false)]
    public void PreferencesCompareWithTheConstant(PrefsCheck.ValueType type, PrefsCheck.NumericCompareType compare, string? stored, bool answer)
    {
        using var world = new FrameworkWorld();
        const string key = "rides.built";
        if (stored is not null)
        {
            // Parsing with the invariant culture keeps "2.5" at two and a half on machines that
            // use a decimal comma.
            if (type == PrefsCheck.ValueType.IntValue) Preferences.SetInt(key, int.Parse(stored, System.Globalization.CultureInfo.InvariantCulture));
            else if (type == PrefsCheck.ValueType.FloatValue) Preferences.SetFloat(key, float.Parse(stored, System.Globalization.CultureInfo.InvariantCulture));
            else Preferences.SetString(key, stored);
        }
        var check = Check<PrefsCheck>(CheckWhen.Start, ActionWhen.ValueChange);
        check.key = key;
        check.valueType = type;
        check.numericType = compare;
        // All three constants are set in every row; `valueType` picks the one that is compared.
        check.compareInt = 3;
        check.compareFloat = 3f;
        check.compareString = "loop";
        check.gameObject.SetActive(true);
        world.Host.Step();
        Assert.Equal(answer ? CheckState.True : CheckState.False, check.state);
    }

    [Fact]
    public void ABoundValueIsComparedOnlyOnceOneHasArrived()
    {
        using var world = new FrameworkWorld();
        var check = Check<BindingValueCheck>(CheckWhen.Continuous, ActionWhen.ValueChange);
        check.valueType = BindingValueCheck.ValueType.StringValue;
        check.stringType = BindingValueCheck.StringCompareType.Contains;
        check.compareString = "loop";
        check.gameObject.SetActive(true);
        world.Host.Step(2);
        // With no value delivered the check must not answer at all, as even a false would set off
        // the `whenFalse` action.
        Assert.Equal(CheckState.Unknown, check.state);
        // The value is addressed to the game object, and the check on it picks it up as a
        // receiver.
        BindingUtil.UpdateBindValue("double loop", check.gameObject);
        world.Host.Step();
        Assert.Equal(CheckState.True, check.state);
        Assert.Equal("double loop", check.bindString);
    }

    [Fact]
    public void BindingsFillATextOrHandTheValueToReceivers()
    {
        // German formatting would write 2,5, so the text "2.5" proves that bindings ignore the
        // current culture.
        using var culture = new Coaster.Tests.Framework.CultureScope("de-DE");
        using var world = new FrameworkWorld();
        var text = new GameObject("score").AddComponent<Coaster.Engine.UI.Text>();
        var value = new GameObject("value").AddComponent<ValueReceiver>();
        BindingUtil.UpdateBindValue(42, text.gameObject);
        Assert.Equal("42", text.text);
        BindingUtil.UpdateBindValue(2.5f, text.gameObject);
        Assert.Equal("2.5", text.text);
        BindingUtil.UpdateBindValue(42, value.gameObject);
        // One bound integer fills the receiver's int, float and string values together.
        Assert.Equal((42, 42f, "42"), (value.intValue, value.floatVal, value.stringValue));
        BindingUtil.UpdateBindValue(-3.75f, value.gameObject);
        // The integer part is cut toward zero, so -3.75 becomes -3 and not -4.
        Assert.Equal((-3, -3.75f), (value.intValue, value.floatVal));
        // An object with neither a text nor a receiver is skipped without an error.
        BindingUtil.UpdateBindValue(7, new GameObject("nobody"));
        Assert.Empty(world.Host.Errors);
    }

    [Fact]
    public void AFillImageEasesTowardItsBoundValue()
    {
        using var world = new FrameworkWorld();
        var go = new GameObject("bar");
        var image = go.AddComponent<Coaster.Engine.UI.Image>();
        image.fillAmount = 0f;
        go.AddComponent<ImageFillBindReceiver>();
        BindingUtil.UpdateBindValue(1f, go);
        world.Host.FrameSeconds = 0.1;
        world.Host.Step();
        // One frame of 0.1 s covers 0.3 of the way from 0 to 1, so the image moves toward its
        // value instead of jumping.
        Assert.Equal(0.3f, image.fillAmount, 3);
        world.Host.StepSeconds(3);
        Assert.True(image.fillAmount > 0.99f);
    }

    [Fact]
    public void SessionChecksWaitForTheFramework()
    {
        using var world = new FrameworkWorld();
        var check = Check<IsFirstSessionCheck>(CheckWhen.Start, ActionWhen.ValueChange);
        check.gameObject.SetActive(true);
        world.Host.Step();
        // The state is read after a single frame, so the framework must know its session by then.
        // A new world counts as the first session.
        Assert.Equal(CheckState.True, check.state);
    }
}
