/*
 * Tests the on-screen log view, the engine's log event behind it and the tap-to-toggle overlay,
 * all in a headless host. Messages go from Debug.Log to the log event and on to the view, which
 * appends them to an input field; the host also keeps its own list, which shows that a message was
 * logged even when the view did not take it. Time moves only when a test calls Step, so the tests
 * decide when queued messages, input and destroyed objects take effect. The last test puts the
 * pieces together in the real scene.
 */
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game;
using Coaster.Game.Composition;
using Coaster.Tests.Hosting;
using Coaster.Game.Shell.DevTools;
using LogView = Coaster.Game.Shell.DevTools.log;

namespace Coaster.Tests.Shell.DevTools;

public class DevToolsTests
{
    /// <summary>
    /// The field is assigned before the step, so the view has its target by the time its first
    /// frame runs and before a test logs anything.
    /// </summary>
    private static (LogView view, InputField field) NewLogView(HeadlessHost host)
    {
        var stage = SceneStage.Create(Color.black).Ui();
        var field = UIFactory.InputField(stage.ui!, "", UILayout.TopLeft, Vector2.zero, new Vector2(400, 300));
        var view = new GameObject("Log").AddComponent<LogView>();
        view.text = field;
        host.Step();
        return (view, field);
    }

    [Fact]
    public void MessagesOfEveryLevelAreAppendedEndToEndOnOneLine()
    {
        using var host = new HeadlessHost();
        var (_, field) = NewLogView(host);
        Debug.Log("A");
        Debug.LogWarning("B");
        Debug.LogError("C");
        // No separator is added between messages; a caller who wants lines must log the line
        // breaks.
        Assert.Equal("ABC", field.text);
    }

    [Fact]
    public void TheViewKeepsTheLast32000Characters()
    {
        using var host = new HeadlessHost();
        var (_, field) = NewLogView(host);
        // 400 messages of 100 characters make 40,000, so the oldest 8,000, messages 0 to 79, fall
        // out. The text then starts with message 80, whose digit is 0, and ends with message 399,
        // whose digit is 9.
        for (int i = 0; i < 400; i++) Debug.Log((i % 10).ToString(System.Globalization.CultureInfo.InvariantCulture) + new string('.', 99));
        Assert.Equal(LogView.MaxCharacters, field.text.Length);
        Assert.StartsWith("0....", field.text);
        Assert.EndsWith("9" + new string('.', 99), field.text);
    }

    [Fact]
    public void AViewThatIsGoneNoLongerListensAndLogsStillWork()
    {
        using var host = new HeadlessHost();
        var (view, field) = NewLogView(host);
        Debug.Log("before");
        EngineObject.Destroy(view.gameObject);
        // Destroy takes effect with the frame, so the step is needed before the view counts as
        // gone.
        host.Step();
        Debug.Log("after");
        Assert.Equal("before", field.text);
        Assert.Contains(host.Log, l => l.Message == "after");
    }

    [Fact]
    public void AMessageLoggedWhileTheViewAppendsIsWrittenButNotFedBackIntoIt()
    {
        using var host = new HeadlessHost();
        var (_, field) = NewLogView(host);
        // The append changes the field, which logs again from inside the append. If that message
        // were fed back, the field would change and log once more, without end.
        field.onValueChanged.AddListener(v => Debug.Log($"field now holds {v.Length}"));
        Debug.Log("A");
        Assert.Equal("A", field.text);
        Assert.Contains(host.Log, l => l.Message == "field now holds 1");
    }

    [Fact]
    public void AHandlerThatLogsDoesNotHearItsOwnMessageAndOthersStillHearTheFirst()
    {
        using var host = new HeadlessHost();
        var heard = new List<string>();
        // The nested message is withheld from both handlers, yet the second must still get "hello"
        // after the first has logged, and the host must still record the echo.
        host.Engine.LogMessage += (m, _, _) => { heard.Add(m); Debug.Log("echo of " + m); };
        host.Engine.LogMessage += (m, _, _) => heard.Add("second: " + m);
        Debug.LogWarning("hello");
        Assert.Equal(["hello", "second: hello"], heard);
        Assert.Contains(host.Log, l => l.Message == "echo of hello");
    }

    [Fact]
    public void MessagesFromBackgroundWorkReachTheViewOnTheMainThread()
    {
        using var host = new HeadlessHost();
        var (_, field) = NewLogView(host);
        var worker = new Thread(() => Debug.Log("from the pool"));
        worker.Start();
        // Joining makes sure the message has been logged before the field is checked. It is still
        // empty then, because delivery waits for the main thread's next step.
        worker.Join();
        Assert.Equal("", field.text);
        host.Step();
        Assert.Equal("from the pool", field.text);
    }

    [Fact]
    public void TwoTapsInTwoFramesReturnTheToggledObjectToItsFirstStateAndTheSecondaryButtonDoesNothing()
    {
        using var host = new HeadlessHost();
        var overlay = new GameObject("Overlay");
        new GameObject("Tests").AddComponent<TestManager>().rootToggle = overlay;
        host.Step();
        var state = host.Engine.Input;
        state.DeviceTouches = [new Touch { fingerId = 0, phase = TouchPhase.Began }];
        host.Step();
        Assert.False(overlay.activeSelf);
        // A second touch that begins in the following frame, with another finger, is a tap of its
        // own and toggles the overlay back on.
        state.DeviceTouches = [new Touch { fingerId = 1, phase = TouchPhase.Began }];
        host.Step();
        Assert.True(overlay.activeSelf);
        // Clearing the touches lets the rest of the test exercise the mouse alone.
        state.DeviceTouches = null;
        var input = new InputDriver(host);
        input.Press(KeyCode.Mouse1);
        input.Release(KeyCode.Mouse1);
        // The secondary button leaves the overlay on, so the primary click below has to turn it
        // off.
        Assert.True(overlay.activeSelf);
        input.ClickAt(10, 10);
        Assert.False(overlay.activeSelf);
    }

    [Fact]
    public void TheDevToolsButtonsFillTheLogAndTheOverlayNamesTheScene()
    {
        using var host = OfflineHost.Create();
        CoasterGame.RegisterScenes();
        SceneManager.LoadScene(SceneNames.DevTools);
        host.Step(3);
        var field = InputDriver.Find(DevToolsScene.LogField).GetComponent<InputField>()!;
        var overlay = InputDriver.Find(DevToolsScene.Overlay).gameObject;
        var input = new InputDriver(host);
        foreach (var button in new[] { DevToolsScene.InfoButton, DevToolsScene.WarningButton, DevToolsScene.ErrorButton }) input.Click(button);
        // Each button's message ends in a line break here, so three clicks give three non-empty
        // lines.
        Assert.Equal(3, field.text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Contains("Warning", field.text);
        // Three clicks: the overlay toggled three times.
        Assert.False(overlay.activeSelf);
        // This is the fourth click, and an even number of toggles brings the overlay back.
        input.Click(DevToolsScene.BurstButton);
        Assert.True(overlay.activeSelf);
        Assert.EndsWith("line 1000 of 1000\n", field.text);
        Assert.Contains(overlay.GetComponentsInChildren<Text>(), t => t.text == "Scene: " + SceneNames.DevTools);
    }
}
