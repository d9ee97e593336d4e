/*
 * Tests input scripts, plain text with one step a line, from parsing to their effect on a running
 * engine. InputScript.Parse turns text into steps or throws a FormatException naming the line.
 * InputScriptPlayer feeds those steps to the engine between frames, and InputDriver.Play runs a
 * whole script and returns null or the error that stopped it. The small components at the end
 * supply what the scripts meet: one logs the named actions, the others make a button or load a
 * scene after a second, so that waiting can be tested.
 */
using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Tests.UI;

public class InputScriptTests
{
    /// <summary>
    /// The cases also fix the finer points of the syntax: step names ignore case, a drag without a
    /// count takes 10 frames, "enter" stands for Return, and outer blanks of typed text are dropped
    /// unless it is quoted.
    /// </summary>
    [Theory]
    [InlineData("wait 30", InputStepKind.WaitFrames, "frames=30")]
    [InlineData("wait 1.5s", InputStepKind.WaitSeconds, "amount=1.5")]
    [InlineData("waitfor Close", InputStepKind.WaitFor, "to=Close")]
    [InlineData("waitfor Exit 90s", InputStepKind.WaitFor, "limit=90")]
    [InlineData("waitscene open_ride_event", InputStepKind.WaitScene, "text=open_ride_event")]
    [InlineData("click Play", InputStepKind.Click, "to=Play")]
    [InlineData("click \"Side Panel/Buttons/Play\"", InputStepKind.Click, "to=Side Panel/Buttons/Play")]
    [InlineData("CLICK 640,360", InputStepKind.Click, "to=640,360")]
    [InlineData("move 10.5,20", InputStepKind.Move, "to=10.5,20")]
    [InlineData("drag 100,300 500,300", InputStepKind.Drag, "from=100,300 to=500,300 frames=10")]
    [InlineData("drag Handle 500,300 4", InputStepKind.Drag, "from=Handle to=500,300 frames=4")]
    [InlineData("wheel -2", InputStepKind.Wheel, "amount=-2")]
    [InlineData("key enter", InputStepKind.Key, "key=Return")]
    [InlineData("press LeftShift", InputStepKind.Press, "key=LeftShift")]
    [InlineData("release mouse0", InputStepKind.Release, "key=Mouse0")]
    [InlineData("type  Hello world ", InputStepKind.Type, "text=Hello world")]
    [InlineData("type \" two  blanks \"", InputStepKind.Type, "text= two  blanks ")]
    [InlineData("screenshot shots/after one.png", InputStepKind.Screenshot, "text=shots/after one.png")]
    public void EachStepReadsAsWritten(string line, InputStepKind kind, string expected)
    {
        var step = Assert.Single(InputScript.Parse("# a comment\n\n" + line + "\r\n").Steps);
        Assert.Equal(kind, step.Kind);
        Assert.Equal(3, step.Line);
        // The first key in the expected text picks which fields to print: "from=100,300 to=500,300
        // frames=10" yields "from", which prints all three parts of a drag. A limit and an amount
        // are both held in Amount. A key that does not fit the step's kind gives "?", which fails
        // the comparison.
        string actual = expected.Split(' ')[0].Split('=')[0] switch
        {
            "frames" when kind == InputStepKind.WaitFrames => $"frames={step.Frames}",
            "amount" => FormattableString.Invariant($"amount={step.Amount}"),
            "limit" => FormattableString.Invariant($"limit={step.Amount}"),
            "to" when kind != InputStepKind.Drag => $"to={step.To}",
            "from" => $"from={step.From} to={step.To} frames={step.Frames}",
            "key" => $"key={step.Key}",
            "text" => $"text={step.Text}",
            _ => "?",
        };
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// The reasons quote the part at fault, not always the whole word: in "wait xs" the s is taken
    /// as the unit and 'x' is reported. A number is refused as a key name, although .NET's own enum
    /// parsing would accept one.
    /// </summary>
    [Theory]
    [InlineData("jump 3", "unknown step 'jump'")]
    [InlineData("wait", "wait needs a value")]
    [InlineData("wait -1", "'-1' is not a whole number of frames")]
    [InlineData("wait 2.5", "'2.5' is not a whole number of frames")]
    [InlineData("wait xs", "'x' is not a number of seconds")]
    [InlineData("waitfor Exit soon", "waitfor's limit is seconds, as in 90s")]
    [InlineData("waitfor Exit 0s", "waitfor's limit must be more than 0 seconds")]
    [InlineData("waitfor Exit 9s more", "waitfor needs the name of a UI element and optionally a limit")]
    [InlineData("waitscene", "waitscene needs a value")]
    [InlineData("waitscene a b", "waitscene takes one value, not 2")]
    [InlineData("click", "click needs a value")]
    [InlineData("click A B", "click takes one value, not 2")]
    [InlineData("click 12,x", "'12,x' is not a point")]
    [InlineData("move Play", "'Play' is not a point")]
    [InlineData("drag 1,1", "drag needs a start, an end")]
    [InlineData("drag 1,1 2,2 0", "'0' is not a whole number of frames (1 or more)")]
    [InlineData("wheel up", "'up' is not a number of notches")]
    [InlineData("key Hyper", "'Hyper' is not a key name")]
    [InlineData("key 13", "'13' is not a key name")]
    [InlineData("click \"Play", "a quote is not closed")]
    [InlineData("type", "type needs text")]
    [InlineData("screenshot", "screenshot needs a file")]
    public void AMalformedLineIsRefusedByItsNumber(string line, string reason)
    {
        // Two good lines come first, so the number in the message must count every line, comments
        // included.
        var e = Assert.Throws<FormatException>(() => InputScript.Parse("wait 1\n# fine so far\n" + line, "shots.txt"));
        Assert.StartsWith("shots.txt line 3: ", e.Message);
        Assert.Contains(reason, e.Message);
        // The message closes with the line as written, so an author can find it without counting.
        Assert.EndsWith(line, e.Message);
    }

    [Fact]
    public void AScriptClicksDragsTypesAndPressesThroughTheEventSystem()
    {
        using var ui = new UiScene();
        var root = ui.Canvas.transform;
        int clicks = 0;
        UIFactory.Button(root, "Go", new Vector2(0.5f, 0.5f), new Vector2(-300, 200), new Vector2(160, 50), () => clicks++);
        var slider = UIFactory.Slider(root, "Speed", new Vector2(0.5f, 0.5f), new Vector2(-150, 0), 300, 0, 10, 0);
        var field = UIFactory.InputField(root, "Name", new Vector2(0.5f, 0.5f), new Vector2(-150, -150), new Vector2(300, 44));
        var submitted = new List<string>();
        field.onSubmit.AddListener(submitted.Add);
        // The elements need a frame before their screen rectangles can be read for the script.
        ui.Host.Step();
        var speed = slider.GetComponent<RectTransform>()!.screenRect;
        var box = field.GetComponent<RectTransform>()!.screenRect;
        // Script points count from the top-left, engine pixels from the bottom-left.
        string Top(float x, float y) => FormattableString.Invariant($"{x},{720 - y}");

        // The drag runs between the ends of the handle's area, 12 units inside the slider on each
        // side, so it must take the value from 0 to 10. The click on the field gives it the focus
        // that the typing and Return rely on.
        string? error = ui.Driver.Play($"""
            click Go
            wait 2
            click Go
            drag {Top(speed.xMin + 12, speed.center.y)} {Top(speed.xMax - 12, speed.center.y)} 6
            click {Top(box.center.x, box.center.y)}
            type Ride one
            key Return
            """);

        Assert.Null(error);
        Assert.Equal(2, clicks);
        Assert.Equal(10f, slider.value, 0.01f);
        Assert.Equal(["Ride one"], submitted);
    }

    [Fact]
    public void KeysWheelAndHeldButtonsReachTheNamedActions()
    {
        using var ui = new UiScene();
        var seen = new List<string>();
        var probe = new GameObject("probe").AddComponent<ActionProbe>();
        probe.seen = seen;
        ui.Driver.Play("""
            key Escape
            wheel 3
            press Space
            wait 2
            release Space
            """);
        // Three wheel notches read as 0.3 on the axis. The press gives one "down" frame, the two
        // waited frames give "held", and the frame of the release gives nothing.
        Assert.Equal(["Back down", "wheel 0.3", "Jump down", "Jump held", "Jump held"], seen);
    }

    [Fact]
    public void WaitsCountFramesOrSecondsOfTheEnginesClock()
    {
        using var host = new HeadlessHost();
        var driver = new InputDriver(host);
        int start = Time.frameCount;
        driver.Play("wait 12");
        Assert.Equal(12, Time.frameCount - start);
        float t = Time.unscaledTime;
        driver.Play("wait 0.5s");
        // A wait in seconds can only end on a frame, so it may run over a little: the bound allows
        // one and a half frames of 1/60 s, 0.525 s in all.
        Assert.InRange(Time.unscaledTime - t, 0.5f, 0.5f + 1.5f / 60f);
    }

    [Fact]
    public void AClickWaitsForItsElementToAppearAndFailsByLineWhenItNeverDoes()
    {
        using var ui = new UiScene();
        int clicks = 0;
        var late = new GameObject("late").AddComponent<LateButton>();
        late.parent = ui.Canvas.transform;
        late.onClick = () => clicks++;

        // The button does not exist yet; the step must hold for about a second until LateButton
        // makes it.
        Assert.Null(ui.Driver.Play("click Later"));
        Assert.Equal(1, clicks);
        Assert.True(Time.unscaledTime >= 1f, "clicked before the button was made");

        float before = Time.unscaledTime;
        string? error = ui.Driver.Play("wait 1\nclick Missing\nclick Later");
        Assert.Equal($"script line 2: no active UI element named 'Missing' after {InputScriptPlayer.ElementTimeout:0} s", error);
        // Beyond the time limit itself, 1.2 s is allowed for the first wait and for frames on
        // either side.
        Assert.InRange(Time.unscaledTime - before, InputScriptPlayer.ElementTimeout, InputScriptPlayer.ElementTimeout + 1.2f);
        Assert.Equal(1, clicks);    // the steps after a failure do not run
    }

    /// <summary>
    /// Play names its script "script" in errors, while text parsed without a name is called
    /// "input", hence the two openings in the messages below.
    /// </summary>
    [Fact]
    public void AWaitForASceneHoldsUntilItHasLoadedAndFailsByLineWhenItNeverDoes()
    {
        using var host = new HeadlessHost();
        var driver = new InputDriver(host);
        SceneManager.Register("later", () => new GameObject("built"));
        var loader = new GameObject("loader").AddComponent<LateLoader>();

        Assert.Null(driver.Play("waitscene later"));
        Assert.True(loader.loaded && SceneManager.GetActiveScene().name == "later");
        Assert.True(Time.unscaledTime >= 1f, "went on before the scene had loaded");

        // A scene that loaded and left while the script was busy with another step has loaded all the same.
        SceneManager.Register("passing", () => new GameObject("passing").AddComponent<LateLoader>().next = "later");
        var player = new InputScriptPlayer(InputScript.Parse("wait 2s\nwaitscene passing\nwaitscene passing"));
        // Fed once before the load, so the player is already running when the scene comes and
        // goes. Feed returns true while there is more to play.
        Assert.True(player.Feed(host.Engine));
        SceneManager.LoadScene("passing");
        // Each frame runs on the input fed before it. The loop ends when the script is done or has
        // failed, and Error tells which.
        do host.Step(); while (player.Feed(host.Engine));
        Assert.StartsWith("input line 3: the scene 'passing' has not loaded", player.Error);

        float before = Time.unscaledTime;
        string? error = driver.Play("wait 1\nwaitscene nowhere\nwait 1");
        Assert.Equal($"script line 2: the scene 'nowhere' has not loaded after {InputScriptPlayer.ElementTimeout:0} s", error);
        Assert.InRange(Time.unscaledTime - before, InputScriptPlayer.ElementTimeout, InputScriptPlayer.ElementTimeout + 1.2f);
    }

    [Fact]
    public void AClickOnTheVeryFirstFrameWaitsForTheLayoutToPlaceTheButton()
    {
        using var host = new HeadlessHost();
        int clicks = 0;
        // As a launch's first scene: built before any frame, the button placed by a row inside a panel.
        SceneManager.Register("laid-out", () =>
        {
            var stage = SceneStage.Create(Color.black).Ui();
            var panel = UILayout.TitledPanel(stage.ui!, "Panel");
            panel.Place(UILayout.Centre, Vector2.zero, new Vector2(560, 280));
            UILayout.Flexible(panel);
            var row = UILayout.Row(panel, 16);
            UILayout.Button(row, "Left", width: 240);
            // Scripts find elements by object name, so the name is set outright. Two buttons of
            // 240 and a gap of 16 take 496 of the panel's 560 units.
            UILayout.Button(row, "Right", () => clicks++, width: 240).name = "Right";
        });
        SceneManager.LoadScene("laid-out");
        // No step is run beforehand, unlike in the other tests: the row has not yet placed its
        // buttons when the script starts, and a click aimed at once would miss.
        Assert.Null(new InputDriver(host).Play("click Right"));
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// A path names the ancestors down to the element, which tells the two buttons apart. A bare
    /// name with two matches is an error rather than a click on whichever comes first.
    /// </summary>
    [Fact]
    public void TwoElementsOfOneNameNeedAPath()
    {
        using var ui = new UiScene();
        int left = 0, right = 0;
        var a = UIFactory.Element("Left", ui.Canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(-300, 0), new Vector2(200, 100));
        var b = UIFactory.Element("Right", ui.Canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(100, 0), new Vector2(200, 100));
        UIFactory.Button(a, "OK", new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(100, 40), () => left++);
        UIFactory.Button(b, "OK", new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(100, 40), () => right++);
        ui.Host.Step();
        Assert.Null(ui.Driver.Play("click Canvas/Right/OK"));
        Assert.Equal((0, 1), (left, right));
        Assert.Contains("2 active UI elements are named 'OK' (give a path)", ui.Driver.Play("click OK"));
    }

    [Fact]
    public void AScreenshotStepAsksTheHostForTheNextFrame()
    {
        using var host = new HeadlessHost();
        var player = new InputScriptPlayer(InputScript.Parse("wait 1\nscreenshot shots/a.png"));
        Assert.True(player.Feed(host.Engine));
        host.Step();
        // The first feed only began the one-frame wait, so no picture has been asked for yet.
        Assert.Null(ScreenCapture.TakePending());
        Assert.True(player.Feed(host.Engine));
        // The second feed reaches the screenshot step, which leaves the path, made absolute
        // against the working directory, for the host to collect.
        Assert.Equal(Path.GetFullPath("shots/a.png"), ScreenCapture.TakePending());
        host.Step();
        Assert.False(player.Feed(host.Engine));
        Assert.True(player.Finished);
    }

    /// <summary>
    /// Logs what the named actions report in each frame, in the order they are checked, so a test
    /// can compare a whole run with one list.
    /// </summary>
    private sealed class ActionProbe : Behaviour
    {
        public List<string> seen = new();

        protected internal override void Update()
        {
            if (Input.GetButtonDown("Back")) seen.Add("Back down");
            float wheel = Input.GetAxis("Mouse ScrollWheel");
            if (wheel != 0) seen.Add(FormattableString.Invariant($"wheel {wheel:0.0}"));
            if (Input.GetButtonDown("Jump")) seen.Add("Jump down");
            else if (Input.GetButton("Jump")) seen.Add("Jump held");
        }
    }

    /// <summary>
    /// Loads the scene called next once it has lived for a second of unscaled time. The loaded flag
    /// keeps later frames from loading it again and tells the test that it happened.
    /// </summary>
    private sealed class LateLoader : Behaviour
    {
        public string next = "later";
        public bool loaded;
        private float _age;

        protected internal override void Update()
        {
            _age += Time.unscaledDeltaTime;
            if (loaded || _age < 1f) return;
            loaded = true;
            SceneManager.LoadScene(next);
        }
    }

    /// <summary>
    /// Makes one button named "Later" under parent after a second. The test sets parent and onClick
    /// before the first frame.
    /// </summary>
    private sealed class LateButton : Behaviour
    {
        public Transform? parent;
        public Action? onClick;
        private float _age;

        protected internal override void Update()
        {
            _age += Time.unscaledDeltaTime;
            if (_age < 1f || parent is null) return;
            UIFactory.Button(parent, "Later", new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(120, 40), onClick);
            // A null parent marks the work as done; otherwise a further button would be made every
            // frame.
            parent = null;
        }
    }
}
