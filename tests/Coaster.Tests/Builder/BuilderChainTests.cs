/*
 * Tests how BuilderManager keeps the chain of track pieces between the station's base and end
 * tracks: adding, building, selecting and deleting pieces, closing the ride, reserving cash and
 * raising supports. Each test makes its own BuilderWorld, whose Add leaves a piece as a preview
 * and whose Build also builds it. A preview already hangs on the chain but is replaced by the next
 * Add; only building makes it the piece the next one follows. Links between tracks change within
 * the call, while the loop connector, the supports and the cart are checked only after the host
 * has stepped.
 */
using Coaster.Engine;
using Coaster.Game.Builder;
using Coaster.Game.Online;

namespace Coaster.Tests.Builder;

public class BuilderChainTests
{
    [Fact]
    public void ATrailingPreviewIsReplacedAndTheNewOneFollowsTheLastBuiltPiece()
    {
        using var w = new BuilderWorld();
        var first = w.Add("straight");
        var second = w.Add("curve_left");
        w.Host.Step();
        // The engine object converts to false once it is destroyed, so this checks that the
        // replaced preview is gone, not merely unselected.
        Assert.False(first);
        Assert.Equal(1, w.Bm.GetTrackCount());
        Assert.Same(w.BaseTrack, second.GetConnectedToTrack());
        // The replaced preview is gone at once, so the new piece counts none before it.
        Assert.Equal("curve_left(0)", second.gameObject.name);
        w.Bm.BuildCurrentInstance(true);
        var third = w.Add("straight");
        // Building the second piece is what makes it stay: the third now hangs on its last track,
        // where the second itself had taken the first one's place on the base track.
        Assert.Same(second.GetLastTrack(), third.GetConnectedToTrack());
        Assert.Same(third, w.Bm.GetSelectedInstance());
        Assert.Equal(2, w.Bm.GetTemplateInstanceCount());
    }

    [Fact]
    public void BuildingNeedsASelectedPreviewInsideTheArea()
    {
        using var w = new BuilderWorld();
        Assert.Equal(BuilderManager.NoTemplateCreated, w.Bm.CanBuildCurrentInstance());
        var built = w.Build("slope_down");
        // A built piece is no longer a preview, so there is nothing to build until another is
        // added.
        Assert.Equal(BuilderManager.NoTemplateCreated, w.Bm.CanBuildCurrentInstance());
        w.Build("slope_down");
        // The third drop ends 12 m down, below the area's floor; its start is still inside.
        var third = w.Add("slope_down");
        Assert.Equal(BuilderManager.TrackOutOfArea, w.Bm.CanBuildCurrentInstance());
        // Out of the area the call does nothing and does not throw; the piece stays a preview.
        w.Bm.BuildCurrentInstance(true);
        Assert.True(third.IsPreview());
        // The area is only enforced while the boundary object is active, so switching it off lets
        // the same piece pass.
        w.Bm.editorBoundry!.gameObject.SetActive(false);
        Assert.Equal("", w.Bm.CanBuildCurrentInstance());
        Assert.True(built.IsBuild());
    }

    [Theory]
    [InlineData("level", -1f, -0.3f)]
    // A 10 m piece dips at most 12 degrees: its end lies 5 m x sin 12 below the station.
    [InlineData("custom", 0.125f, -1.34f)]
    public void TheGroundStaysBelowTheLowestPointAndNeverAboveMinusPointThree(string template, float length, float ground)
    {
        using var w = new BuilderWorld();
        Assert.Equal(-0.3f, w.Bm.GetGroundLevel(), 0.001f);
        var piece = w.Add(template);
        // A negative length marks a template whose sliders are left alone. For the custom piece, 5
        // m x sin 12 is 1.04 m, and the ground keeps 0.3 m below that: -1.34.
        if (length >= 0f)
        {
            w.Set(piece, "custom_length", length);
            w.Set(piece, "custom_updown", 0f);
        }
        Assert.Equal(ground, w.Bm.GetGroundLevel(), 0.01f);
        // With the dip gone the ground rises again, but a climbing piece does not lift it above
        // -0.3.
        w.Bm.DeleteCurrentInstance();
        w.Add("slope_up");
        Assert.Equal(-0.3f, w.Bm.GetGroundLevel(), 0.001f);
    }

    [Fact]
    public void TheKnownSequenceClosesTheRideAtTheStation()
    {
        using var w = new BuilderWorld();
        var renderer = w.Bm.loopBackConnector!.GetComponent<MeshRenderer>()!;
        // The connector's own alpha is kept for the comparison, since only its red, green and blue
        // parts are to change.
        float alpha = renderer.material.color.a;
        TrackTemplateInstance? last = null;
        foreach (var (id, i) in BuilderWorld.ClosingSequence.Select((id, i) => (id, i)))
        {
            last = w.Add(id);
            bool closes = i == BuilderWorld.ClosingSequence.Length - 1;
            // The colour already turns green while the closing piece is a preview, whereas the
            // ride counts as looped only once that piece is built.
            Assert.Equal(closes ? new Color(0f, 1f, 0f, alpha) : new Color(1f, 0f, 0f, alpha), renderer.material.color);
            Assert.False(w.Bm.IsRideLoopedToStart());
            w.Bm.BuildCurrentInstance(true);
        }
        Assert.True(w.Bm.IsRideLoopedToStart());
        // The link must run both ways and the end track must start where the last piece ends, or
        // the cart could not pass from one to the other.
        Assert.Same(last!.GetLastTrack(), w.EndTrack.previousSegment);
        Assert.Same(w.EndTrack, last.GetLastTrack()!.nextSegment);
        Assert.True(w.EndTrack.startPose.Approximately(last.GetLastTrack()!.endPose));
        // A closed ride takes no further piece, so the call returns null.
        Assert.Null(w.Bm.AddTemplateInstance(w.Template("straight")));
        // The connector's visibility is updated on a step, not in the build call, hence the step
        // before each check.
        w.Host.Step();
        Assert.False(w.Bm.loopBackConnector.gameObject.activeSelf);

        // Deleting the closing piece opens the ride again.
        Assert.True(w.Bm.CanDeleteCurrentInstance());
        w.Bm.DeleteCurrentInstance();
        Assert.False(w.Bm.IsRideLoopedToStart());
        w.Host.Step();
        Assert.True(w.Bm.loopBackConnector.gameObject.activeSelf);
        Assert.NotNull(w.Bm.AddTemplateInstance(w.Template("straight")));
    }

    [Fact]
    public void InPreviewTheCartLapsTheClosedRide()
    {
        using var w = new BuilderWorld();
        foreach (var id in BuilderWorld.ClosingSequence) w.Build(id);
        w.Bm.StartRidePreview();
        Assert.False(w.Cart.isFrozen);
        bool reachedEnd = false;
        // Seeing the base track is not enough, as the cart may be there at the start; reachedEnd
        // remembers that the end track came first, so only a full lap counts. 60 x 60 steps are 60
        // seconds.
        Assert.True(w.Host.RunUntil(() =>
        {
            reachedEnd |= w.Cart.currentSegment == w.EndTrack;
            return reachedEnd && w.Cart.currentSegment == w.BaseTrack;
        }, 60 * 60), "the cart did not come round in 60 s");
        Assert.Empty(w.Host.Errors);
    }

    // Over three pieces: the selected index, the operation, the index it returns (-1: none) and the selection after.
    [Theory]
    [InlineData(0, "first", -1, 0)]
    [InlineData(1, "first", 0, 0)]
    [InlineData(2, "last", -1, 2)]
    [InlineData(0, "last", 2, 2)]
    [InlineData(0, "previous", -1, 0)]
    [InlineData(1, "previous", 0, 0)]
    [InlineData(2, "next", -1, 2)]
    [InlineData(1, "next", 2, 2)]
    [InlineData(-1, "first", -1, -1)]
    [InlineData(-1, "last", -1, -1)]
    [InlineData(-1, "next", -1, -1)]
    public void SelectionMovesByChildIndexAndStopsAtEitherEnd(int selected, string op, int returned, int after)
    {
        using var w = new BuilderWorld();
        var pieces = new[] { w.Build("straight"), w.Build("straight"), w.Build("straight") };
        w.Bm.SelectInstance(selected < 0 ? null : pieces[selected]);
        // Any operation that is not named here falls to "next", so a misspelt one in the data
        // would run as that.
        var got = op switch
        {
            "first" => w.Bm.SelectFirstInstance(),
            "last" => w.Bm.SelectLastInstance(),
            "previous" => w.Bm.SelectPreviousInstance(),
            _ => w.Bm.SelectNextInstance(),
        };
        Assert.Same(returned < 0 ? null : pieces[returned], got);
        Assert.Same(after < 0 ? null : pieces[after], w.Bm.GetSelectedInstance());
        // Of three pieces, 0 and 1 have a next one and 1 and 2 a previous one; with no selection
        // (-1) both are false.
        Assert.Equal((after is >= 0 and < 2, after > 0), (w.Bm.HasNextInstance(), w.Bm.HasPreviousInstance()));
    }

    [Fact]
    public void OnlyThePreviewOrTheLastPieceCanBeDeleted()
    {
        using var w = new BuilderWorld();
        var first = w.Build("straight");
        var second = w.Build("straight");
        w.Bm.SelectInstance(first);
        Assert.False(w.Bm.CanDeleteCurrentInstance());
        // The first piece is built and has another behind it, so deleting it is ignored and both
        // tracks remain.
        w.Bm.DeleteCurrentInstance();
        Assert.Equal(2, w.Bm.GetTrackCount());
        w.Bm.SelectInstance(second);
        w.Bm.DeleteCurrentInstance();
        // Deleting the last piece selects the one before it, so repeated deletes take the ride
        // apart from its end back to the station.
        Assert.Same(first, w.Bm.GetSelectedInstance());
        Assert.Null(first.GetLastTrack()!.nextSegment);
        w.Bm.DeleteCurrentInstance();
        Assert.Null(w.Bm.GetSelectedInstance());
        Assert.Equal(0, w.Bm.GetTrackCount());
        Assert.Null(w.BaseTrack.nextSegment);
    }

    [Fact]
    public void BuildingUnpaidReservesExactlyThePriceAndDeletingReleasesIt()
    {
        using var w = new BuilderWorld();
        // The reservation is static and shared, so the test compares with its starting value
        // instead of assuming zero.
        int before = WUXO.cashReservation;
        var unpaid = w.Build("lift", paidFor: false);
        Assert.True(unpaid.GetPrice() > 0);
        Assert.Equal(before + unpaid.GetPrice(), WUXO.cashReservation);
        Assert.Equal((unpaid.GetPrice(), false), (unpaid.cashReserved, unpaid.IsPaid()));
        w.Bm.DeleteCurrentInstance();
        Assert.Equal(before, WUXO.cashReservation);
        var paid = w.Build("lift", paidFor: true);
        Assert.True(paid.IsPaid());
        // A paid piece reserved nothing, so deleting it must not release anything either;
        // otherwise the total would fall below its starting value.
        w.Bm.DeleteCurrentInstance();
        Assert.Equal(before, WUXO.cashReservation);
    }

    [Fact]
    public void TheBuildersOwnLoopAndBankedTurnsStandOnSupportsClearOfTheRiders()
    {
        using var w = new BuilderWorld();
        foreach (var id in new[] { "slope_up", "loop", "banked_right", "banked_right", "loop", "slope_down" }) w.Build(id);
        w.Host.Step(3);
        var supports = EngineObject.FindObjectOfType<TrackSupports>()!;
        Assert.True(supports.columnCount > 6, $"{supports.columnCount} columns");
        // Both loops' tops hang from arms at their own height.
        Assert.True(supports.members.Count(m => m.kind == TrackSupports.MemberKind.Arm && m.from.y > 12f) >= 2);
        Coaster.Tests.Track.TrackSupportsTests.AssertClearOfTheRiders(supports, w.BaseTrack);
    }

    [Fact]
    public void TheSupportsFollowEveryEditAsAFullBuildWouldMakeThem()
    {
        using var w = new BuilderWorld();
        var supports = EngineObject.FindObjectOfType<TrackSupports>()!;
        // A second set of supports on the same first segment serves as the reference for the one
        // that is kept up to date edit by edit.
        var full = new GameObject("full").AddComponent<TrackSupports>();
        full.firstSegment = w.BaseTrack;
        // Steps first so that the edit reaches the supports, then copies the ground height, which
        // moves with the lowest track and would otherwise make the two differ.
        void Same()
        {
            w.Host.Step(2);
            full.groundHeight = supports.groundHeight;
            Coaster.Tests.Track.TrackSupportsTests.AssertSameAsFull(supports, full);
        }
        foreach (var id in new[] { "lift", "loop", "curve_right", "curve_right" }) w.Build(id);
        Same();
        // A preview bent by its sliders as they move, then built; one of its laps over the track laid before.
        var custom = w.Add("custom");
        // The two sliders move against each other (0.2 with 0.8, 0.5 with 0.5, 0.9 with 0.1), so
        // each round changes both the turn and the height of a piece that is still a preview.
        foreach (float v in new[] { 0.2f, 0.5f, 0.9f })
        {
            w.Set(custom, "custom_corner", v);
            w.Set(custom, "custom_updown", 1f - v);
            Same();
        }
        w.Bm.BuildCurrentInstance(true);
        Same();
        // Deleted from the end, and the ground dropping under a dive below it.
        w.Bm.DeleteCurrentInstance();
        Same();
        w.Build("slope_down");
        w.Build("slope_down");
        Same();
        Assert.True(supports.columnCount > 6, $"{supports.columnCount} columns");
        Coaster.Tests.Track.TrackSupportsTests.AssertClearOfTheRiders(supports, w.BaseTrack);
    }
}
