/*
 * Checks how pointer input reaches UI elements: which one a click lands on, how buttons, toggles,
 * sliders and scroll lists answer, and when a pointer counts as over the UI. A pointer test builds
 * its own UiScene, adds elements through UIFactory, steps the host so that they stand in their
 * places, and then moves, presses and releases at points of a view whose middle is (640, 360).
 * Counter and GazeModule are small components that record a click and replace the mouse as the
 * source of events. The last test needs no pointer: it listens to the canvases' buttonEnabled
 * event while buttons come to life.
 */
using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Tests.UI;

public class EventTests
{
    /// <summary>
    /// Both buttons are 200 wide and centred 50 apart, so the lower spans x 540 to 740 and the
    /// upper 590 to 790. That makes x = 640 common to both and x = 560 the lower one's alone. The
    /// upper button wins the shared area because it was added to the canvas later.
    /// </summary>
    [Fact]
    public void ClickGoesToTheTopButtonOnlyAndNeedsReleaseOverIt()
    {
        using var ui = new UiScene();
        int under = 0, over = 0;
        var below = UIFactory.Button(ui.Canvas.transform, "Below", new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(200, 60), () => under++);
        var above = UIFactory.Button(ui.Canvas.transform, "Above", new Vector2(0.5f, 0.5f), new Vector2(50, 0), new Vector2(200, 60), () => over++);
        ui.Host.Step();

        ui.Click(640, 360);                     // where both lie
        Assert.Equal((0, 1), (under, over));
        ui.Click(560, 360);                     // only the lower one
        Assert.Equal((1, 1), (under, over));
        ui.Press(640, 360);                     // pressed on one, released elsewhere: no click
        ui.Release(100, 100);
        Assert.Equal((1, 1), (under, over));

        above.interactable = false;             // a disabled button still covers the one beneath
        ui.Click(640, 360);
        Assert.Equal((1, 1), (under, over));
        // Unlike a disabled button, an inactive one takes no part in hit testing, so the same
        // point now reaches the button beneath and its count goes from 1 to 2.
        above.gameObject.SetActive(false);
        ui.Click(640, 360);
        Assert.Equal((2, 1), (under, over));
    }

    /// <summary>
    /// The tint is read from drawColor, the colour after the state is applied, and compared by its
    /// blue part: higher than normal under the pointer, lower while pressed. Only the direction of
    /// the change is checked, so the exact tints can be altered without breaking the test.
    /// </summary>
    [Fact]
    public void ButtonColoursFollowHoverPressAndDisable()
    {
        using var ui = new UiScene();
        var b = UIFactory.Button(ui.Canvas.transform, "B", new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(200, 60));
        var img = (Image)b.targetGraphic!;
        ui.Host.Step();
        // Read before the pointer moves onto the button, as the base for both later comparisons.
        var normal = img.drawColor;
        ui.MoveTo(640, 360);
        Assert.Equal(Selectable.SelectionState.Highlighted, b.currentSelectionState);
        Assert.True(img.drawColor.b > normal.b);
        ui.Press(640, 360);
        Assert.Equal(Selectable.SelectionState.Pressed, b.currentSelectionState);
        Assert.True(img.drawColor.b < normal.b);
        ui.Release(640, 360);
        // Disabling wins over hovering: the pointer still rests on the button after the release,
        // yet the state becomes Disabled, and at once, with no step in between.
        b.interactable = false;
        Assert.Equal(Selectable.SelectionState.Disabled, b.currentSelectionState);
        Assert.True(img.drawColor.a < 1f);
        Assert.Equal(UIStyle.Accent, img.color);        // the graphic's own colour is left alone
    }

    [Fact]
    public void ToggleRaisesItsEventOnClickButNotWhenSetWithoutNotify()
    {
        using var ui = new UiScene();
        var toggle = UIFactory.Toggle(ui.Canvas.transform, "Sound", new Vector2(0.5f, 0.5f), Vector2.zero, 240, false);
        var seen = new List<bool>();
        // The list keeps every value raised, in order, so a missing, doubled or wrong event would
        // show in the comparisons below.
        toggle.onValueChanged.AddListener(seen.Add);
        ui.Host.Step();

        toggle.SetIsOnWithoutNotify(true);
        Assert.True(toggle.isOn);
        Assert.Empty(seen);
        // The toggle is already on from the silent change, so this click switches it off and the
        // first value raised is false.
        ui.Click("Sound");
        Assert.False(toggle.isOn);
        Assert.Equal(new[] { false }, seen);
        // Setting isOn from code raises the event just as a click does; SetIsOnWithoutNotify is
        // the way round it.
        toggle.isOn = true;
        Assert.Equal(new[] { false, true }, seen);
        Assert.Equal(1f, toggle.graphic!.drawColor.a);
    }

    /// <summary>
    /// Toggle A starts on and B off, and both join the group before any click. Clicking B must
    /// therefore switch A off as well, without A being touched.
    /// </summary>
    [Fact]
    public void ToggleGroupKeepsOneOn()
    {
        using var ui = new UiScene();
        var group = ui.Canvas.gameObject.AddComponent<ToggleGroup>();
        var a = UIFactory.Toggle(ui.Canvas.transform, "A", new Vector2(0.5f, 0.5f), new Vector2(0, 50), 200, true);
        var b = UIFactory.Toggle(ui.Canvas.transform, "B", new Vector2(0.5f, 0.5f), new Vector2(0, -50), 200, false);
        a.group = group;
        b.group = group;
        ui.Host.Step();
        ui.Click("B");
        Assert.Equal((false, true), (a.isOn, b.isOn));
        ui.Click("B");                          // switching the only one off is refused
        Assert.True(b.isOn);
    }

    /// <summary>
    /// The value is the pressed fraction of the range: 0.75 of 0 to 10 gives 7.5, and 0.5 of -1 to
    /// 1 gives 0. With whole numbers, 0.74 gives 7.4, which rounds to 7.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 0.75f, 7.5f)]
    [InlineData(0f, 10f, true, 0.74f, 7f)]
    [InlineData(-1f, 1f, false, 0.5f, 0f)]
    public void SliderTakesTheValueWherePressedAndDragged(float min, float max, bool whole, float at, float expected)
    {
        using var ui = new UiScene();
        var s = UIFactory.Slider(ui.Canvas.transform, "S", new Vector2(0.5f, 0.5f), Vector2.zero, 424, min, max, min);
        // Set before the press, since it decides whether the pressed value is rounded.
        s.wholeNumbers = whole;
        var values = new List<float>();
        s.onValueChanged.AddListener(values.Add);
        ui.Host.Step();
        // The handle area is the slider less 12 units each side: 400 units from x = 440.
        ui.Press(440 + 400 * at, 360);
        Assert.Equal(expected, s.value, 3);
        ui.MoveTo(2000, 360);                              // dragged past the end
        ui.Release(2000, 360);
        Assert.Equal(max, s.value, 3);
        // The listener must have been told of the clamped value, not of one worked out from x =
        // 2000.
        Assert.Equal(max, values[^1], 3);
        s.value = max + 5;
        Assert.Equal(max, s.value);
        s.SetValueWithoutNotify(min);
        // If the silent setter raised the event, min would now be the last value in the list; it
        // is still max.
        Assert.Equal(max, values[^1], 3);
    }

    [Fact]
    public void ScrollListClampsAtBothEnds()
    {
        using var ui = new UiScene();
        var sr = UIFactory.ScrollView(ui.Canvas.transform, "List", new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(300, 400), out var content);
        var group = content.gameObject.AddComponent<VerticalLayoutGroup>();
        group.spacing = 4;
        for (int i = 0; i < 50; i++)
        {
            var tile = UIFactory.Panel(content, $"Tile {i}", Vector2.zero, Vector2.zero, new Vector2(100, 40));
            tile.gameObject.AddComponent<LayoutElement>().preferredHeight = 40;
        }
        // The content's height comes from its layout group, so frames must run before it can be
        // measured: 50 tiles of 40 and 49 gaps of 4 make 2196 units.
        ui.Host.Step(2);
        Assert.Equal(50 * 40 + 49 * 4, content.rect.height, 1);
        // A normalized position of 1 is the top of the list and 0 the bottom.
        Assert.Equal(1f, sr.verticalNormalizedPosition, 3);

        ui.MoveTo(640, 360);
        ui.Driver.Scroll(3);                                // wheel up at the top: stays
        Assert.Equal(1f, sr.verticalNormalizedPosition, 3);
        ui.Driver.Scroll(-2);                               // two notches down: 80 units
        // The viewport stays put while the content moves behind it, so this one reading serves
        // every later comparison. Scrolling down raises the content: after 80 units its top edge
        // is 80 above the view's.
        var view = sr.viewport!.canvasRect;
        Assert.Equal(80f, content.canvasRect.yMax - view.yMax, 1);
        ui.Driver.Scroll(-1000);                            // far past the end: the last tile sits at the bottom
        Assert.Equal(0f, sr.verticalNormalizedPosition, 3);
        Assert.Equal(view.y, content.canvasRect.y, 1);
        Assert.Equal(0f, sr.verticalScrollbar!.value, 3);

        // At the bottom, dragging up by 100 is refused; dragging down by 100 brings earlier tiles back.
        sr.inertia = false;
        ui.Press(640, 300);
        ui.MoveTo(640, 350);
        ui.MoveTo(640, 400);
        ui.Release(640, 400);
        Assert.Equal(view.y, content.canvasRect.y, 1);
        ui.Press(640, 400);
        ui.MoveTo(640, 350);
        ui.MoveTo(640, 300);
        ui.Release(640, 300);
        // The content followed the pointer down by the full 100, from y = 300 + 100 back to 300,
        // so its lower edge now lies 100 below the view's.
        Assert.Equal(view.y - 100, content.canvasRect.y, 1);
    }

    /// <summary>
    /// Two rules are combined here: with no button held, what lies under the pointer decides; while
    /// one is held, the place where the press began decides, wherever the pointer has gone since.
    /// </summary>
    [Fact]
    public void PointerOverUiCountsHoverAndPressesThatBeganOnUi()
    {
        using var ui = new UiScene();
        UIFactory.Panel(ui.Canvas.transform, "Panel", new Vector2(0, 0), Vector2.zero, new Vector2(300, 200));
        var label = UIFactory.Label(ui.Canvas.transform, "not a target");
        label.rectTransform.sizeDelta = Vector2.zero;
        ui.Host.Step();
        var es = ui.Events;

        ui.MoveTo(900, 500);                                 // only a label (not a ray-cast target) there
        Assert.False(es.IsPointerOverGameObject());
        ui.MoveTo(100, 100);
        Assert.True(es.IsPointerOverGameObject());
        Assert.True(es.IsPointerOverGameObject(0));          // the finger emulated from the mouse
        ui.Press(100, 100);
        ui.MoveTo(900, 500);                                 // dragged off the panel, still held
        Assert.True(es.IsPointerOverGameObject());
        ui.Release(900, 500);
        // The release ends the hold, so the answer falls back to what is under the pointer, which
        // is nothing.
        Assert.False(es.IsPointerOverGameObject());
        ui.Press(900, 500);                                  // a press on the 3D view is not over UI
        Assert.False(es.IsPointerOverGameObject(0));
        ui.Release(900, 500);
    }

    /// <summary>
    /// Makes any object it is added to a click target and counts the clicks delivered to it.
    /// </summary>
    private sealed class Counter : Behaviour, IPointerClickHandler
    {
        public int Clicks;
        public void OnPointerClick(PointerEventData eventData) => Clicks++;
    }

    [Fact]
    public void WorldSpaceCanvasIsHitAlongTheCameraRay()
    {
        using var ui = new UiScene();
        var camera = new GameObject("Camera") { tag = "MainCamera" };
        camera.AddComponent<Camera>();
        var world = UIFactory.Canvas("World", RenderMode.WorldSpace);
        // Places the canvas 600 units along z from the camera, which stays at the origin, so the
        // middle of the view looks at the middle of the canvas.
        world.transform.position = new Vector3(0, 0, 600);
        RectTransform.Of(world.gameObject).sizeDelta = new Vector2(400, 300);
        var target = UIFactory.Panel(world.transform, "Target", new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(100, 100));
        var counter = target.gameObject.AddComponent<Counter>();
        ui.Host.Step();

        ui.Click(640, 360);                                  // the gaze point: the middle of the view
        Assert.Equal(1, counter.Clicks);
        ui.Click(640 + 200, 360);                            // beside the 100-unit target
        Assert.Equal(1, counter.Clicks);

        // A screen-space panel in front takes the click instead.
        UIFactory.Panel(ui.Canvas.transform, "Front", new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(50, 50));
        ui.Click(640, 360);
        // The front panel has no click handler, yet the click does not pass through to the world
        // target: being hit first is enough to stop it.
        Assert.Equal(1, counter.Clicks);
    }

    /// <summary>
    /// An input module that aims with a fixed point instead of the mouse. A test sets Point, raises
    /// Submit and steps the host; the event system then calls Process.
    /// </summary>
    private sealed class GazeModule : BaseInputModule
    {
        public Vector2 Point;
        public bool Submit;

        public override void Process()
        {
            var data = new PointerEventData(eventSystem) { position = Point };
            var hits = new List<RaycastResult>();
            eventSystem.RaycastAll(data, hits);
            data.pointerCurrentRaycast = FindFirstRaycast(hits);
            // The object hit may be a child, such as a button's label, so the nearest object that
            // handles clicks is looked up from it. With none found, nothing is submitted.
            var handler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(data.pointerCurrentRaycast.gameObject);
            if (Submit && handler is not null) ExecuteEvents.ExecuteHierarchy(handler, GetBaseEventData(), ExecuteEvents.submitHandler);
            // Cleared whether or not a handler was found, so one request acts on one pass at most
            // and cannot fire later when something comes under the point.
            Submit = false;
        }
    }

    [Fact]
    public void CustomInputModuleReplacesTheStandardOneWhenEnabled()
    {
        using var ui = new UiScene();
        int clicks = 0;
        UIFactory.Button(ui.Canvas.transform, "B", new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(100, 100), () => clicks++);
        var standard = ui.Events.GetComponent<StandaloneInputModule>()!;
        var gaze = ui.Events.gameObject.AddComponent<GazeModule>();
        // With the standard module off, the event system takes the gaze module as its current one
        // during the next step.
        standard.enabled = false;
        gaze.Point = new Vector2(640, 360);
        ui.Host.Step();
        Assert.Same(gaze, ui.Events.currentInputModule);
        ui.Click(10, 10);                                    // the mouse is ignored
        gaze.Submit = true;
        ui.Host.Step();
        Assert.Equal(1, clicks);
    }

    // However a button comes to stand enabled below a canvas, each canvas above it hears so once; a button made
    // under a hidden panel is heard when the panel shows, and one under another canvas is not heard at all.
    [Theory]
    [InlineData("made")]
    [InlineData("cloned")]
    [InlineData("shown")]
    public void EveryCanvasAboveAButtonHearsWhenTheButtonIsEnabled(string how)
    {
        using var ui = new UiScene();
        var inner = UIFactory.Canvas("Inner");
        inner.transform.SetParent(ui.Canvas.transform, false);
        var outerHeard = new List<Button>();
        var innerHeard = new List<Button>();
        // Both listeners are attached before any button exists, so no enabling can be missed.
        ui.Canvas.buttonEnabled += outerHeard.Add;
        inner.buttonEnabled += innerHeard.Add;
        var middle = new Vector2(0.5f, 0.5f);
        var size = new Vector2(200, 60);
        Button button;
        switch (how)
        {
            case "made":
                button = UIFactory.Button(inner.transform, "B", middle, Vector2.zero, size);
                break;
            case "cloned":
                // The template comes to life under a canvas of its own, which neither list listens
                // to, so only the clone may be heard.
                var template = UIFactory.Button(UIFactory.Canvas("Elsewhere").transform, "T", middle, Vector2.zero, size);
                button = EngineObject.Instantiate(template, inner.transform);
                break;
            default:
                var panel = UIFactory.Element("Panel", inner.transform, middle, Vector2.zero, size);
                panel.gameObject.SetActive(false);
                button = UIFactory.Button(panel, "B", middle, Vector2.zero, size);
                // The button exists but its parent is hidden, so it does not yet count as enabled;
                // activating the panel is what raises the event.
                Assert.Empty(innerHeard);
                panel.gameObject.SetActive(true);
                break;
        }
        // Comparing with a one-item list checks both that the event came once and that it named
        // this very button, not the template.
        Assert.Equal([button], innerHeard);
        Assert.Equal([button], outerHeard);
    }
}
