/*
 * Checks where the builder's camera stands, what moves it and how much of the screen it fills, in
 * the editor, the tower view, inspection, preview and touch play. Each test opens a ScreenWorld,
 * sends mouse, wheel or touch input, steps the host and compares the camera with the anchor it
 * should follow. The camera glides to its editor anchors, so several tests let seconds pass before
 * they measure. The log is evidence too, since starting or refusing a drag writes a line.
 */
using Coaster.Engine;
using Coaster.Game.Builder;
using static Coaster.Tests.Builder.Screens.ScreenWorld;

namespace Coaster.Tests.Builder.Screens;

public class BuilderCameraTests
{
    /// <summary>
    /// A point over the 3D view and clear of the panels, so presses here reach the camera. It is
    /// worked out from the screen size on each use.
    /// </summary>
    private static Vector2 View => new(Screen.width * 0.45f, Screen.height * 0.55f);

    private static TowerCamPositioner Tower => EngineObject.FindObjectOfType<TowerCamPositioner>()!;

    [Fact]
    public async Task TheWheelAndAPinchRaiseAndLowerTheTowerBetweenTenAndAHundredAboveTheCart()
    {
        await using var w = Offline();
        w.Click("ButtonDistance");
        w.Input.MoveMouse(View);
        // One notch is worth 2 units, so 22 becomes 20. Ten more would lead to 0 but stop at 10,
        // and sixty the other way would lead to 130 but stop at 100.
        Assert.Equal(22f, Tower.distance);
        w.Input.Scroll(1);
        Assert.Equal(20f, Tower.distance, 3);
        for (int i = 0; i < 10; i++) w.Input.Scroll(1);
        Assert.Equal(10f, Tower.distance);
        for (int i = 0; i < 60; i++) w.Input.Scroll(-1);
        Assert.Equal(100f, Tower.distance);
        var cart = w.B.Cart.transform.position;
        Assert.Equal(cart.y + 100f, Tower.transform.position.y, 3);

        // The wheel over a panel scrolls the panel, not the tower.
        w.Input.MoveMouse(InputDriver.Find("TemplateStrip").screenRect.center);
        w.Input.Scroll(3);
        Assert.Equal(100f, Tower.distance);

        // Two fingers spreading by 40 pixels lower the tower by 20.
        w.Input.State.DeviceTouches =
        [
            new Touch { fingerId = 0, position = new Vector2(500, 300), deltaPosition = new Vector2(-20, 0), phase = TouchPhase.Moved },
            new Touch { fingerId = 1, position = new Vector2(700, 300), deltaPosition = new Vector2(20, 0), phase = TouchPhase.Moved },
        ];
        // The fingers are 200 pixels apart now and were 160 before their deltas (520 to 680), a
        // spread of 40. At half a unit per pixel the tower drops from 100 to 80.
        w.Host.Step();
        w.Input.State.DeviceTouches = null;
        Assert.Equal(80f, Tower.distance, 3);
    }

    [Fact]
    public async Task AHeldPressOrbitsTheTowerOnlyOnceTheCameraHasReachedIt()
    {
        await using var w = Offline();
        var cam = w.Cam;
        w.Click("ButtonDistance");
        Assert.True(cam.IsTowerCamActive());
        // The camera has just set off for the tower and is still under way, so the held press is
        // refused at first. It must turn into a drag by itself on arrival, without a new press.
        w.Input.PressAt(View.x, View.y);
        w.Host.Step();
        Assert.False(cam.IsDragging());
        Assert.Contains(w.Host.Log, l => l.Message.StartsWith("DRAG REFUSED (", StringComparison.Ordinal) && l.Message.EndsWith(')'));
        Assert.DoesNotContain(w.Host.Log, l => l.Message == "DRAG START");
        var anchor = cam.editorTowerPos!;
        var before = anchor.position;
        Assert.True(w.Host.RunUntil(() => cam.IsDragging(), 600));
        Assert.Single(w.Host.Log, l => l.Message == "DRAG START");
        Assert.True(Vector3.Distance(cam.transform.position, anchor.position) < 1f);
        // Starting the drag must not shift the anchor; only movement of the pointer does.
        Assert.Equal(before, anchor.position);

        // Dragging to the left turns the anchor about the cart, keeping its distance.
        var cart = w.B.Cart.transform.position;
        // The radius is measured on the ground plane, leaving out the height, because the orbit
        // turns about the vertical line through the cart.
        float radius = Vector2.Distance(new Vector2(anchor.position.x, anchor.position.z), new Vector2(cart.x, cart.z));
        for (int i = 1; i <= 10; i++) w.Input.MoveMouse(View.x - i * 10, View.y);
        Assert.NotEqual(before, anchor.position);
        Assert.Equal(radius, Vector2.Distance(new Vector2(anchor.position.x, anchor.position.z), new Vector2(cart.x, cart.z)), 2);
        w.Input.ReleaseAt(View.x - 100, View.y);
        Assert.False(cam.IsDragging());
    }

    [Fact]
    public async Task APressThatBeginsOnThePanelsNeverMovesTheCamera()
    {
        await using var w = Offline();
        w.Click("ButtonDistance");
        // Lets the camera reach the tower first; otherwise a drag could be refused for being too
        // early and the test would pass for the wrong reason.
        w.Host.StepSeconds(4);
        var strip = InputDriver.Find("TemplateStrip").screenRect.center;
        var anchor = w.Cam.editorTowerPos!.position;
        // Cleared so that the search for drag lines sees this press alone.
        w.Host.Log.Clear();
        w.Input.PressAt(strip.x, strip.y);
        // The pointer moves 200 pixels left and up from the strip. Where the press began decides,
        // not where the pointer goes.
        for (int i = 1; i <= 10; i++) w.Input.MoveMouse(strip.x - i * 20, strip.y + i * 20);
        w.Input.ReleaseAt(strip.x - 200, strip.y + 200);
        Assert.False(w.Cam.IsDragging());
        Assert.DoesNotContain(w.Host.Log, l => l.Message.StartsWith("DRAG", StringComparison.Ordinal));
        Assert.Equal(anchor, w.Cam.editorTowerPos.position);
    }

    [Fact]
    public async Task TheEditorLeavesTheBottomToThePanelsAndPreviewAndInspectionTakeTheWholeScreen()
    {
        await using var w = await SignedIn();
        var camera = w.Cam.GetComponent<Camera>()!;
        Assert.Equal(new Rect(0f, BuilderCameraManager.EditorPanelShare, 1f, 1f), camera.rect);
        // In the editor the camera has no parent; it follows its anchors by moving towards them.
        Assert.Null(w.Cam.transform.parent);
        w.LayAndBuild("straight");
        w.Click("ButtonPreviewRide");
        Assert.Equal(new Rect(0f, 0f, 1f, 1f), camera.rect);
        w.Host.Step(3);
        // In preview the camera sits on the seat anchor that rides with the cart.
        Assert.True(Vector3.Distance(w.Cam.rideCartPos!.position, w.Cam.transform.position) < 0.01f);
        w.Click("ButtonStopRide");
        Assert.Equal(new Rect(0f, BuilderCameraManager.EditorPanelShare, 1f, 1f), camera.rect);

        // An object low on the ground is orbited from a pivot at least 2 high, 20 away, looking at it.
        var thing = new GameObject("thing");
        thing.transform.position = new Vector3(30f, 0.5f, 5f);
        w.Cam.ActivateObjectInspection(thing);
        w.Host.Step(2);
        Assert.True(w.Cam.IsInspecting());
        Assert.Equal(new Rect(0f, 0f, 1f, 1f), camera.rect);
        // The object's height of 0.5 is raised to the minimum of 2 for the pivot, and the distance
        // of 20 is measured from there. The view direction below is checked against the object
        // itself.
        var pivot = new Vector3(30f, 2f, 5f);
        Assert.Equal(20f, Vector3.Distance(pivot, w.Cam.transform.position), 2);
        Assert.True(Vector3.Angle(w.Cam.transform.forward, thing.transform.position - w.Cam.transform.position) < 1f);
        w.Cam.CancelObjectInspection();
        Assert.Equal(new Rect(0f, BuilderCameraManager.EditorPanelShare, 1f, 1f), camera.rect);
    }

    [Fact]
    public async Task TheCartCameraGlidesToItsAnchorAndFollowsTheCartToTheLastBuiltPiece()
    {
        await using var w = await SignedIn();
        w.Host.StepSeconds(3);
        Assert.True(Vector3.Distance(w.Cam.editorCartPos!.position, w.Cam.transform.position) < 0.2f);
        w.LayAndBuild("straight");
        var end = w.Bm.GetLastBuildTrack()!.endPose.position;
        Assert.True(Vector3.Distance(end, w.B.Cart.transform.position) < 0.5f);
        // Building moves the cart to the end of the new piece and its anchor with it, so the
        // camera needs time to catch up again.
        w.Host.StepSeconds(3);
        Assert.True(Vector3.Distance(w.Cam.editorCartPos.position, w.Cam.transform.position) < 0.2f);
        // Above the cart's place on the rail (the cart rides a hand's width above it).
        Assert.InRange(Tower.transform.position.y - w.B.Cart.transform.position.y - Tower.distance, -0.2f, 0.2f);
    }

    [Fact]
    public async Task InTouchPlayDraggingTurnsTheCameraOnItsSeatWithoutRoll()
    {
        await using var w = OfflinePlaying();
        w.Click("ButtonPlayTouch");
        Assert.True(Shown(w.Ui.rootUiPlayNonVR));
        var seat = w.Cam.transform.parent;
        Assert.NotNull(seat);
        float yaw = w.Cam.transform.localEulerAngles.y;
        w.Input.PressAt(View.x, View.y);
        for (int i = 1; i <= 10; i++) w.Input.MoveMouse(View.x + i * 20, View.y);
        w.Input.ReleaseAt(View.x + 200, View.y);
        // The drag turns the camera locally and leaves it parented to the seat, so it keeps riding
        // with the cart.
        Assert.Same(seat, w.Cam.transform.parent);
        Assert.NotEqual(yaw, w.Cam.transform.localEulerAngles.y, 1);
        Assert.Equal(0f, w.Cam.transform.localEulerAngles.z, 2);
    }

    [Fact]
    public async Task TheTestRideKeepsTheCartAndTheTrackAheadInViewOnCurvesAndEscapeBringsBackTheLevelEditorView()
    {
        await using var w = await SignedIn();
        foreach (var id in new[] { "straight", "banked_right", "curve_left" }) w.LayAndBuild(id);
        // The banked piece's segments also belong to the curves set below. That set decides where
        // the picture is checked, this one where the ride is stopped.
        var banked = EngineObject.FindObjectsOfType<TrackTemplateInstance>().Single(p => p.name.StartsWith("banked_right", StringComparison.Ordinal)).Segments().ToHashSet();
        var curves = EngineObject.FindObjectsOfType<TrackTemplateInstance>().Where(p => !p.name.StartsWith("straight", StringComparison.Ordinal)).SelectMany(p => p.Segments()).ToHashSet();
        w.Host.StepSeconds(3);
        // Taken after the camera has settled, as the pose that Back has to restore.
        var editor = (w.Cam.transform.position, w.Cam.transform.rotation);
        Assert.InRange(w.Cam.transform.right.y, -0.01f, 0.01f);
        var camera = w.Cam.GetComponent<Camera>()!;

        w.Click("ButtonPreviewRide");
        // A point counts as in view when it lies more than 0.5 in front of the camera and inside
        // the middle 80% of the screen both ways; on a screen 1000 wide that is from 100 to 900.
        static bool InView(Vector3 p) => p.z > 0.5f && p.x > Screen.width * 0.1f && p.x < Screen.width * 0.9f && p.y > Screen.height * 0.1f && p.y < Screen.height * 0.9f;
        int onCurves = 0;
        float mostLean = 0f;
        // The condition does the measuring as well: each time it is asked it records the lean and
        // checks the picture, and it ends the run past the middle of the banked turn.
        Assert.True(w.Host.RunUntil(() =>
        {
            var cart = w.B.Cart;
            // A small lean at most however the track banks: more is sickening on a flat screen.
            mostLean = MathF.Max(mostLean, MathF.Abs(MathF.Asin(Mathx.Clamp(w.Cam.transform.right.y, -1f, 1f)) * Mathx.Rad2Deg));
            // The lean is recorded on straights too, but the framing is checked on curves alone.
            if (!curves.Contains(cart.currentSegment!)) return false;
            onCurves++;
            Assert.True(InView(camera.WorldToScreenPoint(cart.transform.position)), $"the cart leaves the picture on {cart.currentSegment!.name}");
            // A point on the rail 6 units further along than the cart.
            var ahead = CartChaseAnchor.PoseAlong(cart.currentSegment!, cart.distanceOnSegment + 6f).position;
            Assert.True(InView(camera.WorldToScreenPoint(ahead)), $"the track ahead leaves the picture on {cart.currentSegment!.name}");
            return banked.Contains(cart.currentSegment!) && cart.fraction > 0.5f;
        }, 1200));
        // Makes sure the framing checks above really ran on a fair number of frames.
        Assert.True(onCurves > 10);
        // Half a degree of tolerance over the limit. Together with the check that the lean passes
        // half the limit, this shows that the view does bank, but gently.
        Assert.InRange(mostLean, 0f, CartChaseAnchor.MaxLean + 0.5f);
        // Halfway round the banked turn the ride leans; leaving it brings the editor's view back as it was.
        float lean = MathF.Asin(w.Cam.transform.right.y) * Mathx.Rad2Deg;
        Assert.True(MathF.Abs(lean) > CartChaseAnchor.MaxLean / 2f, $"the view leans {lean} degrees on the banked turn");
        w.Back();
        Assert.Equal(WUXViewMode.Editor, w.Bm.GetViewMode());
        // After a single step the camera must already be close to the saved pose: it is put back
        // there and does not glide from the cart.
        w.Host.Step();
        Assert.True(Vector3.Distance(editor.position, w.Cam.transform.position) < 0.3f);
        Assert.True(Quaternion.Angle(editor.rotation, w.Cam.transform.rotation) < 1f);
        w.Host.StepSeconds(3);
        Assert.InRange(w.Cam.transform.right.y, -0.01f, 0.01f);
        Assert.True(Vector3.Distance(w.Cam.editorCartPos!.position, w.Cam.transform.position) < 0.2f);
    }
}
