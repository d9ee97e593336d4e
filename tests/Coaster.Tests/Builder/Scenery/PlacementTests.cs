/*
 * Tests the placement of a single SceneryProp against a SceneryManager filled by hand, without a
 * builder or a ride. Manager supplies the track points, Prop makes a prop with the strategy under
 * test, and Block occupies spots. Calling OnPlacement on the prop runs its strategy and then,
 * where allowed, the random fallback; calling it on the strategy shows that strategy's answer
 * alone. Tests that involve random draws set the GameRandom state first, so their results repeat.
 */
using Coaster.Engine;
using Coaster.Game.Builder;
using Coaster.Tests.Hosting;

namespace Coaster.Tests.Builder.Scenery;

/// <summary>How one prop finds its spot: on the track's points, beside them, at a fixed place, or at random on the ground.</summary>
public class PlacementTests
{
    /// <summary>
    /// The points and their angles go into two parallel lists, so both must be filled together to
    /// keep index i meaning the same track point.
    /// </summary>
    private static SceneryManager Manager(params (Vector3 point, Vector3 euler)[] points)
    {
        var sm = new GameObject("SceneryManager").AddComponent<SceneryManager>();
        foreach (var (p, e) in points)
        {
            sm.trackIntersection.Add(p);
            sm.trackOrientation.Add(e);
        }
        return sm;
    }

    /// <summary>
    /// The strategy is added to the same object as the prop, which is where the prop looks for it.
    /// The collider is one unit wide, so it overlaps a box from Block at the same spot but not one
    /// at another of the offsets used here.
    /// </summary>
    private static SceneryProp Prop<T>(out T placement) where T : PropPlacement, new()
    {
        var go = new GameObject("prop");
        go.AddComponent<BoxCollider>().size = Vector3.one;
        var prop = go.AddComponent<SceneryProp>();
        placement = go.AddComponent<T>();
        return prop;
    }

    // An occupied box at a spot, committed as if an earlier prop stood there.
    private static void Block(SceneryManager sm, Vector3 at)
    {
        var go = new GameObject("taken");
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = Vector3.one;
        sm.commitedColliders.Add(go.GetComponent<BoxCollider>()!);
    }

    /// <summary>
    /// Mid starts at n / 2, runs to the end, then walks back from the middle to 0, so the middle
    /// point is tried twice. With n = 7 that is 3 to 6 and then 3 to 0; with n = 1 it is 0, 0.
    /// </summary>
    [Theory]
    [InlineData(TrackSidePropDistribution.Start, 7, new[] { 0, 1, 2, 3, 4, 5, 6 })]
    [InlineData(TrackSidePropDistribution.End, 7, new[] { 6, 5, 4, 3, 2, 1, 0 })]
    [InlineData(TrackSidePropDistribution.Mid, 7, new[] { 3, 4, 5, 6, 3, 2, 1, 0 })]
    [InlineData(TrackSidePropDistribution.Mid, 1, new[] { 0, 0 })]
    public void TrackPointsAreTriedInTheOrderOfTheDistribution(TrackSidePropDistribution distribution, int n, int[] order)
    {
        using var host = OfflineHost.Create();
        Assert.Equal(order, TrackSidePropPlacement.Order(distribution, n).ToArray());
    }

    /// <summary>
    /// The start depends on the draw, so only the shape is checked: seven different indexes, each
    /// one more than the last modulo 7, such as 5, 6, 0, 1, 2, 3, 4.
    /// </summary>
    [Fact]
    public void ARandomDistributionWalksRoundFromADrawnStart()
    {
        using var host = OfflineHost.Create();
        GameRandom.InitState(5);
        var order = TrackSidePropPlacement.Order(TrackSidePropDistribution.Random, 7).ToArray();
        Assert.Equal(7, order.Distinct().Count());
        Assert.All(order.Zip(order.Skip(1)), p => Assert.Equal((p.First + 1) % 7, p.Second));
    }

    /// <summary>
    /// The offsets lie 5 units from the track point, tried as +x, -x, +z, -z. With taken = 2 the
    /// spots at x = 15 and x = 5 are blocked, so the prop lands at (10, 0, 15). Its height is 0,
    /// the ground, and not the track's 4.
    /// </summary>
    [Theory]
    [InlineData(0, 15f, 10f)]
    [InlineData(1, 5f, 10f)]
    [InlineData(2, 10f, 15f)]
    [InlineData(3, 10f, 5f)]
    public void ASidePropTakesTheFirstFreeOfTheFourOffsetsInOrder(int taken, float x, float z)
    {
        using var host = OfflineHost.Create();
        var sm = Manager((new Vector3(10, 4, 10), new Vector3(0, 90, 0)));
        var spots = new[] { new Vector3(15, 0, 10), new Vector3(5, 0, 10), new Vector3(10, 0, 15), new Vector3(10, 0, 5) };
        for (int i = 0; i < taken; i++) Block(sm, spots[i]);
        var prop = Prop<TrackSidePropPlacement>(out _);
        Assert.NotNull(prop.OnPlacement(sm));
        Assert.Equal(new Vector3(x, 0, z), prop.transform.position);
        Assert.Equal(270f, prop.transform.eulerAngles.y, 3);
        Assert.Contains(host.Log, l => l.Message.StartsWith("PROP O=", StringComparison.Ordinal));
    }

    [Fact]
    public void ASidePropWithAllFourOffsetsTakenFailsThePointAndFallsBack()
    {
        using var host = OfflineHost.Create();
        var sm = Manager((new Vector3(10, 4, 10), Vector3.zero));
        foreach (var at in new[] { new Vector3(15, 0, 10), new Vector3(5, 0, 10), new Vector3(10, 0, 15), new Vector3(10, 0, 5) }) Block(sm, at);
        var prop = Prop<TrackSidePropPlacement>(out var side);
        // Asks the strategy directly, so null is its own answer and no fallback hides it.
        Assert.Null(side.OnPlacement(sm, prop));
        // A failed strategy leaves the prop at the last offset it tried, so null does not mean
        // that the prop was left where it was.
        Assert.Equal(new Vector3(10, 0, 5), prop.transform.position);
    }

    /// <summary>
    /// The prop takes the point's full position, height included, and the negated angles: 10 and 90
    /// become 350 and 270. The height bounds are left at their defaults, which admit 12.
    /// </summary>
    [Fact]
    public void ALoopPropTurnsWithTheTrackPointAndStandsOnIt()
    {
        using var host = OfflineHost.Create();
        var sm = Manager((new Vector3(3, 12, 4), new Vector3(10, 90, 0)));
        var prop = Prop<TrackLoopPropPlacement>(out _);
        Assert.NotNull(prop.OnPlacement(sm));
        Assert.Equal(new Vector3(3, 12, 4), prop.transform.position);
        var e = prop.transform.eulerAngles;
        // -10 reads back as 350 in the 0..360 range.
        Assert.Equal(350f, e.x, 2);
        Assert.Equal(270f, e.y, 2);
        Assert.Equal(0f, e.z, 2);
    }

    /// <summary>
    /// Both bounds are exclusive: 8 and 20 themselves are refused, while 8.01 and 19.99 are used.
    /// The strategy is called directly, since the fallback could otherwise place the prop and hide
    /// a refusal.
    /// </summary>
    [Theory]
    [InlineData(8f, false)]
    [InlineData(8.01f, true)]
    [InlineData(19.99f, true)]
    [InlineData(20f, false)]
    [InlineData(25f, false)]
    public void ALoopPropUsesOnlyPointsStrictlyWithinItsHeightBounds(float height, bool used)
    {
        using var host = OfflineHost.Create();
        var sm = Manager((new Vector3(0, height, 0), Vector3.zero));
        var prop = Prop<TrackLoopPropPlacement>(out var loop);
        loop.minTrackHeight = 8f;
        loop.maxTrackHeight = 20f;
        Assert.Equal(used, loop.OnPlacement(sm, prop) is not null);
    }

    [Fact]
    public void WithoutTrackPointsBothTrackStrategiesAnswerNone()
    {
        using var host = OfflineHost.Create();
        var sm = Manager();
        var loopProp = Prop<TrackLoopPropPlacement>(out var loop);
        var sideProp = Prop<TrackSidePropPlacement>(out var side);
        Assert.Null(loop.OnPlacement(sm, loopProp));
        Assert.Null(side.OnPlacement(sm, sideProp));
    }

    /// <summary>
    /// The height of 9 is replaced by the ground's 0, and the result is written back into
    /// fixedPosition, so the strategy's own setting changes as well.
    /// </summary>
    [Fact]
    public void AGroundedFixedPropTakesTheGroundHeightAndKeepsIt()
    {
        using var host = OfflineHost.Create();
        var sm = Manager();
        var prop = Prop<FixedPositionPropPlacement>(out var fixedAt);
        fixedAt.fixedPosition = new Vector3(4, 9, 6);
        Assert.NotNull(prop.OnPlacement(sm));
        Assert.Equal(new Vector3(4, 0, 6), prop.transform.localPosition);
        Assert.Equal(0f, fixedAt.fixedPosition.y);
    }

    /// <summary>
    /// With no track points the loop strategy finds nothing and the fallback takes over. Range(5,
    /// 50) on integers excludes its upper end, hence 49, and the height comes straight from
    /// fallBackHeight.
    /// </summary>
    [Fact]
    public void TheFirstFallbackPassStaysBetweenFiveAndFortyNine()
    {
        using var host = OfflineHost.Create();
        var sm = Manager();
        var prop = Prop<TrackLoopPropPlacement>(out _);
        prop.fallBackHeight = 2f;
        for (int seed = 0; seed < 40; seed++)
        {
            GameRandom.InitState(seed);
            Assert.NotNull(prop.OnPlacement(sm));
            var p = prop.transform.position;
            Assert.InRange(p.x, 5f, 49f);
            Assert.InRange(p.z, 5f, 49f);
            Assert.Equal(2f, p.y);
        }
    }

    [Fact]
    public void APropThatFindsNoRoomIn450TriesIsHiddenAndCommitsNothing()
    {
        using var host = OfflineHost.Create();
        var sm = Manager();
        // The box is 1000 wide and centred on 450, so it covers -50 to 950 along x and z and
        // leaves no free spot for the tries.
        var everywhere = new GameObject("everywhere");
        everywhere.transform.position = new Vector3(450, 0, 450);
        everywhere.AddComponent<BoxCollider>().size = new Vector3(1000, 10, 1000);
        sm.commitedColliders.Add(everywhere.GetComponent<BoxCollider>()!);
        var prop = Prop<TrackLoopPropPlacement>(out _);
        GameRandom.InitState(3);
        var before = GameRandom.state;
        Assert.Null(prop.OnPlacement(sm));
        Assert.False(prop.gameObject.activeSelf);
        // Two draws per try: 900 draws in all.
        GameRandom.state = before;
        for (int i = 0; i < 900; i++) GameRandom.Range(5, 50);
        var expected = GameRandom.Range(0, 1000);
        GameRandom.state = before;
        Assert.Null(prop.FallBackPlacement(sm));
        Assert.Equal(expected, GameRandom.Range(0, 1000));
    }

    /// <summary>
    /// A missing strategy is treated differently from one that finds no room: the prop is hidden at
    /// once, and a warning gives the object's name so that it can be found.
    /// </summary>
    [Fact]
    public void APropWithoutAStrategyWarnsAndIsHiddenWithoutFallback()
    {
        using var host = OfflineHost.Create();
        var sm = Manager();
        var go = new GameObject("lonely");
        var prop = go.AddComponent<SceneryProp>();
        Assert.Null(prop.OnPlacement(sm));
        Assert.False(go.activeSelf);
        Assert.Contains(host.Log, l => l.Type == LogType.Warning && l.Message == "lonely has no PropPlacement component");
    }
}
