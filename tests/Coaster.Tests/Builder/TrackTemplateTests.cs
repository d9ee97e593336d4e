/*
 * Checks the pieces a player lays: their price, sliders, shape, links and materials. Add lays an
 * unbuilt piece after the end of the chain, and Build or BuildCurrentInstance fixes it in place so
 * that the next piece continues from it. Set moves a slider between 0 and 1 and the segments take
 * their new shape at once, so poses and speeds are read without a frame in between, while
 * materials are read after a Host.Step. The tests that need a world make and dispose their own, so
 * no chain carries over from one to the next.
 */
using Coaster.Engine;
using Coaster.Game.Builder;

namespace Coaster.Tests.Builder;

public class TrackTemplateTests
{
    /// <summary>
    /// Metres are rounded down segment by segment before they are added. 12.9 m and 7.2 m count as
    /// 12 + 7 = 19 metres, or 950, where rounding the joined 20.1 m would give 1000. The last row
    /// shows the same edge: 1.0 m pays 50 and 0.99 m pays nothing.
    /// </summary>
    [Theory]
    [InlineData(12.9f, 7.2f, 950)]
    [InlineData(0.9f, 0.5f, 0)]
    [InlineData(1.0f, 0.99f, 50)]
    public void APieceCostsFiftyForEachWholeMetreOfEachSegment(float first, float second, int price)
    {
        using var w = new BuilderWorld();
        var piece = w.Add("launch");
        var segments = piece.Segments().ToList();
        Assert.Equal(2, segments.Count);
        // Both segments are stretched straight along their own forward direction, so the distance
        // between start and end is the length that gets priced.
        segments[0].endPose = new TrackPose(segments[0].startPose.position + segments[0].startPose.forward * first, segments[0].startPose.rotation);
        // The second segment has to start where the first now ends before its own end is placed,
        // because that end is measured from its start.
        segments[1].startPose = segments[0].endPose;
        segments[1].endPose = new TrackPose(segments[1].startPose.position + segments[1].startPose.forward * second, segments[1].startPose.rotation);
        Assert.Equal(price, piece.GetPrice());
    }

    /// <summary>
    /// Drive speed runs from 1 to 16 as 1 + 15 × value, so 0.5 gives 8.5, with the force held at
    /// 11. Brake force runs from 1 to 21 as 1 + 20 × value, so 0.5 gives 11, with the target speed
    /// held at 1. The set that a slider does not govern is expected at fixed values too.
    /// </summary>
    [Theory]
    [InlineData("straight", 0f, 1f, 11f, 0f, 0f)]
    [InlineData("straight", 0.5f, 8.5f, 11f, 0f, 0f)]
    [InlineData("straight", 1f, 16f, 11f, 0f, 0f)]
    [InlineData("brake", 0f, 1f, 1f, 1f, 1f)]
    [InlineData("brake", 0.5f, 1f, 1f, 1f, 11f)]
    [InlineData("brake", 1f, 1f, 1f, 1f, 21f)]
    public void TheStandardPropertySetsDriveAndBrakeOnEverySegment(string template, float value, float driveSpeed, float driveForce, float brakeSpeed, float brakeForce)
    {
        using var w = new BuilderWorld();
        // The "straight" rows are run on the launch piece, which has two segments, so the speed
        // slider is seen to reach more than the first one.
        var piece = w.Add(template == "straight" ? "launch" : template);
        w.Set(piece, template == "straight" ? "speed" : "brake", value);
        Assert.All(piece.Segments(), s =>
        {
            Assert.Equal((driveSpeed, driveForce), (s.drive.targetSpeed, s.drive.maxForce));
            Assert.Equal((brakeSpeed, brakeForce), (s.brake.targetSpeed, s.brake.maxForce));
        });
    }

    // At the default length of 25 m corner and up/down reach 30 degrees either way.
    [Theory]
    [InlineData("custom_corner", 0.75f, 0f, 105f, 0f)]
    [InlineData("custom_corner", 0.25f, 0f, 75f, 0f)]
    [InlineData("custom_tilt", 0f, 0f, 90f, 90f)]
    [InlineData("custom_updown", 1f, -30f, 90f, 0f)]
    [InlineData("custom_updown", 0.5f, 0f, 90f, 0f)]
    public void TheAdjustablePieceBendsFromItsConnectPoint(string property, float value, float x, float y, float z)
    {
        using var w = new BuilderWorld();
        w.Build("curve_right");
        var piece = w.Add("custom");
        // The bend is kept on the template and not on the piece, so it is read from there after
        // the piece's slider moves.
        var custom = (TrackTemplateCustom)w.Template("custom");
        // The right curve leaves the chain heading 90 degrees, and this is the reference the
        // sliders bend from. A slider at 0.5 adds nothing; corner at 0.75 is half way to its 30
        // degree limit, so the yaw becomes 90 + 15 = 105. Up is a negative x, hence -30 for updown
        // at 1.
        Assert.Equal(0f, custom.bendRef.x, 0.01f);
        Assert.Equal(90f, custom.bendRef.y, 0.01f);
        Assert.Equal(0f, custom.bendRef.z, 0.01f);
        w.Set(piece, property, value);
        Assert.Equal(x, custom.bend.x, 0.01f);
        Assert.Equal(y, custom.bend.y, 0.01f);
        Assert.Equal(z, custom.bend.z, 0.01f);
        var end = piece.GetLastTrack()!.endPose.rotation;
        // The rotations are compared by the angle between them, since one rotation can be written
        // as different Euler angles.
        Assert.True(Quaternion.Angle(end, Quaternion.Euler(custom.bend)) < 0.1f);
    }

    /// <summary>
    /// The slider length is 5 + 40 × value metres and each metre allows 1.2 degrees, so 5, 25 and
    /// 45 m allow 6, 30 and 54 degrees. With corner and updown both at an end the total is still
    /// 54. In the last row each is half way, 15 degrees, and the two together turn the heading by
    /// acos(cos 15 × cos 15) = 21.09 degrees.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.5f, 6f)]
    [InlineData(0.5f, 0f, 0.5f, 30f)]
    [InlineData(1f, 1f, 0.5f, 54f)]
    [InlineData(1f, 0.5f, 1f, 54f)]
    // Corner and up/down together stay within the range too.
    [InlineData(1f, 1f, 1f, 54f)]
    [InlineData(0f, 0f, 0f, 6f)]
    [InlineData(0.5f, 0.75f, 0.25f, 21.09f)]
    public void TheBendReachesAsFarAsTheLengthAllows(float length, float corner, float updown, float degrees)
    {
        using var w = new BuilderWorld();
        var piece = w.Add("custom");
        // The length is set last on purpose: the bend was chosen at the default 25 m and has to be
        // worked out again for the new length, wider as well as narrower.
        w.Set(piece, "custom_corner", corner);
        w.Set(piece, "custom_updown", updown);
        w.Set(piece, "custom_length", length);
        var segment = piece.GetFirstTrack()!;
        Assert.Equal(degrees, Vector3.Angle(segment.startPose.forward, segment.endPose.forward), 0.1f);
        // Shortening the piece after bending it narrows the bend with it.
        w.Set(piece, "custom_length", 0f);
        Assert.True(Vector3.Angle(segment.startPose.forward, segment.endPose.forward) <= TrackTemplateCustom.BendRange(5f) + 0.01f);
    }

    [Theory]
    [InlineData(0f, 5f)]
    [InlineData(0.5f, 25f)]
    [InlineData(1f, 45f)]
    public void TheLengthSliderSetsTheShimAndTheStraightLength(float value, float metres)
    {
        using var w = new BuilderWorld();
        var piece = w.Add("custom");
        var custom = (TrackTemplateCustom)w.Template("custom");
        Assert.Equal(new Vector3(0f, 0f, 25f), custom.shim);
        w.Set(piece, "custom_length", value);
        Assert.Equal(new Vector3(0f, 0f, metres), custom.shim);
        Assert.Equal(metres, piece.GetFirstTrack()!.length, 0.05f);
    }

    /// <summary>
    /// The result lies from -180 up to but not including 180, which is why 180 itself comes out as
    /// -180.
    /// </summary>
    [Theory]
    [InlineData(350f, -10f)]
    [InlineData(180f, -180f)]
    [InlineData(0f, 0f)]
    [InlineData(90f, 90f)]
    public void AnglesWrapIntoAHalfTurnEitherWay(float angle, float wrapped) => Assert.Equal(wrapped, TrackTemplateCustom.Wrap(angle), 0.001f);

    /// <summary>
    /// The level piece must take out pitch and tilt but keep the heading, whatever the piece before
    /// it does.
    /// </summary>
    [Fact]
    public void ALevelPieceEndsLevelWithTheYawItWasLaidAt()
    {
        using var w = new BuilderWorld();
        w.Build("curve_left");
        var custom = w.Add("custom");
        w.Set(custom, "custom_updown", 0.8f);
        w.Set(custom, "custom_tilt", 0.3f);
        // The bent piece has to be built first; only then does the level piece continue from its
        // end.
        w.Bm.BuildCurrentInstance(true);
        float laidYaw = custom.GetLastTrack()!.endPose.rotation.eulerAngles.y;
        var level = w.Add("level");
        var end = level.GetLastTrack()!.endPose.rotation.eulerAngles;
        Assert.Equal(0f, Mathf(end.x), 0.01f);
        Assert.Equal(0f, Mathf(end.z), 0.01f);
        Assert.Equal(laidYaw, end.y, 0.01f);
        // Reshaping at the shortest slider setting must not bring the pitch back.
        w.Set(level, "custom_length", 0f);
        Assert.Equal(0f, Mathf(level.GetLastTrack()!.endPose.rotation.eulerAngles.x), 0.01f);

        // Euler angles a hair below zero may read as nearly 360, so 359.995 is wrapped to -0.005
        // before it is compared with 0.
        static float Mathf(float a) => TrackTemplateCustom.Wrap(a);
    }

    /// <summary>
    /// Each row holds the template, its slider ids, their labels and their previewMode flags, all
    /// in display order. The shape sliders carry the flag; speed and brake do not.
    /// </summary>
    public static TheoryData<string, string[], string[], bool[]> PropertyLists => new()
    {
        { "custom", ["custom_length", "custom_corner", "custom_tilt", "custom_updown", "speed"],
            ["Length", "Corner LEFT/RIGHT", "Tilt", "DOWN/UP", "Engine Power (Speed)"], [true, true, true, true, false] },
        { "level", ["custom_length", "speed"], ["Length", "Engine Power (Speed)"], [true, false] },
        { "straight", ["speed"], ["Engine Power (Speed)"], [false] },
        { "brake", ["brake"], ["Brake Power"], [false] },
    };

    [Theory, MemberData(nameof(PropertyLists))]
    public void EachKindListsItsSlidersInOrder(string template, string[] ids, string[] labels, bool[] previewOnly)
    {
        using var w = new BuilderWorld(screens: false);
        var piece = w.Add(template);
        var props = piece.GetProperties()!;
        Assert.Equal(ids, props.Select(p => p.id));
        Assert.Equal(labels, props.Select(p => p.displayName));
        Assert.Equal(previewOnly, props.Select(p => p.previewMode));
        Assert.All(props, p => Assert.Equal((piece, 0.5f), (p.instance, p.defaultValue)));
        // A slider nobody has moved reads -1, not its default of 0.5, so a caller can tell unset
        // from set.
        Assert.All(props, p => Assert.Equal(-1f, piece.GetPropertyValue(p)));
        piece.SetProperty(props[0], 0.2f);
        piece.SetProperty(props[0], 0.7f);
        // The list is asked for again, so the value must be found from the piece itself, and the
        // second setting must have replaced the first.
        Assert.Equal(0.7f, piece.GetPropertyValue(piece.GetProperties()![0]));
    }

    [Fact]
    public void LayingClonesTheChainEndAndCopiesTheTemplateShapesAndMarkers()
    {
        using var w = new BuilderWorld(screens: false);
        var loop = w.Add("loop");
        var segments = loop.Segments().ToList();
        Assert.Equal(Enumerable.Range(0, 8).Select(i => "loop_" + i), segments.Select(s => s.gameObject.name));
        Assert.Same(w.BaseTrack, loop.GetConnectedToTrack());
        // The chain is linked both ways, and each start pose must meet the previous end pose, or
        // the cart would jump at the join.
        Assert.Same(segments[0], w.BaseTrack.nextSegment);
        Assert.Same(w.BaseTrack, segments[0].previousSegment);
        for (int i = 1; i < segments.Count; i++)
        {
            Assert.Same(segments[i - 1], segments[i].previousSegment);
            Assert.Same(segments[i], segments[i - 1].nextSegment);
            Assert.True(segments[i].startPose.Approximately(segments[i - 1].endPose));
        }
        Assert.Null(segments[^1].nextSegment);
        // A clone keeps the settings of the segment it continues: the station's drive and parent.
        Assert.Equal(w.BaseTrack.drive, segments[0].drive);
        Assert.Same(w.BaseTrack.transform.parent, segments[0].transform.parent);
        var templateSegments = new List<TrackSegment>();
        for (var t = w.Template("loop").GetTrackStart(); t != null; t = t.nextSegment) templateSegments.Add(t);
        // Only the local end poses can match, since the laid copy stands elsewhere in the world
        // than its template.
        Assert.All(segments.Zip(templateSegments), p => Assert.True(p.First.localEndPose.Approximately(p.Second.localEndPose)));
        Assert.All(templateSegments, t => Assert.False(t.meshRenderer.enabled));

        int Markers(TrackSegment s) => s.transform.Cast<Transform>().Count(c => c && c.gameObject.name == "marker");
        // The only marker sits on the fifth of the eight segments.
        Assert.Equal([0, 0, 0, 0, 1, 0, 0, 0], segments.Select(Markers));
        // The loop's top marker is not inherited by what is laid after it.
        w.Bm.BuildCurrentInstance(true);
        var after = w.Add("straight");
        w.Host.Step();
        Assert.Equal(0, Markers(after.GetFirstTrack()!));
        // EndTrack still leads into BaseTrack: laying pieces does not disturb that link.
        Assert.True(w.EndTrack.nextSegment == w.BaseTrack);
    }

    /// <summary>
    /// The ride preview overrides the other states: the selected piece and the unbuilt one both go
    /// back to the plain material.
    /// </summary>
    [Fact]
    public void PiecesShowPreviewSelectedOrDefaultByMode()
    {
        using var w = new BuilderWorld();
        var first = w.Build("straight");
        var second = w.Build("straight");
        var preview = w.Add("curve_left");
        w.Host.Step();
        Material Of(TrackTemplateInstance p) => p.GetFirstTrack()!.meshRenderer.sharedMaterial!;
        Assert.Equal(["Track", "Track", "PreviewTrack"], new[] { first, second, preview }.Select(p => Of(p).name));
        w.Bm.SelectInstance(second);
        w.Host.Step();
        Assert.Equal(["Track", "SelectedTrack", "PreviewTrack"], new[] { first, second, preview }.Select(p => Of(p).name));
        w.Bm.StartRidePreview();
        w.Host.Step();
        Assert.Equal(["Track", "Track", "Track"], new[] { first, second, preview }.Select(p => Of(p).name));
    }

    /// <summary>
    /// Three different colours show that the names do not load one shared look, and an alpha of 1
    /// keeps the track opaque.
    /// </summary>
    [Fact]
    public void TheTrackMaterialsAreResourcesOfTheirOwn()
    {
        using var host = new HeadlessHost();
        var names = new[] { "Materials/Track", "Materials/PreviewTrack", "Materials/SelectedTrack" };
        var materials = names.Select(n => Resources.Load<Material>(n)).ToList();
        Assert.All(materials, m => Assert.NotNull(m));
        Assert.Equal(3, materials.Select(m => m!.color).Distinct().Count());
        Assert.All(materials, m => Assert.Equal(1f, m!.color.a));
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// An empty template still yields a piece, but one with no segments, a price of 0 and null for
    /// its sliders. It cannot be built, and deleting it must leave the neighbour's track alive and
    /// selected.
    /// </summary>
    [Fact]
    public void ATemplateWithoutSegmentsLaysNothingAndTouchesNoOtherPiece()
    {
        using var w = new BuilderWorld();
        var built = w.Build("straight");
        var last = built.GetLastTrack()!;
        var empty = new GameObject("empty").AddComponent<TrackTemplate>();
        w.Host.Step();
        var piece = w.Bm.AddTemplateInstance(empty)!;
        Assert.True(piece.IsEmpty());
        Assert.Empty(piece.Segments());
        Assert.Equal(0, piece.GetPrice());
        Assert.Null(piece.GetProperties());
        Assert.Equal(BuilderManager.NoTemplateCreated, w.Bm.CanBuildCurrentInstance());
        Assert.Same(built, w.Bm.GetLastInstance(true));
        w.Bm.DeleteInstance(piece, true);
        w.Host.Step();
        Assert.True(last);
        Assert.Same(built, w.Bm.GetSelectedInstance());
        Assert.Equal(1, w.Bm.GetTrackCount());
        Assert.Single(built.Segments());
    }
}
