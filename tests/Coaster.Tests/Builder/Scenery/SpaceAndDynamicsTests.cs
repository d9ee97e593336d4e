/*
 * Checks how SceneryManager decides whether a box has room, and how DynamicScenery uses that
 * decision to show or hide its items. Each test creates an offline host before it makes any
 * object, then fills the manager's committed or track collider list by hand with boxes from the
 * Box helper. The prop and group under test are then measured against those lists.
 */
using Coaster.Engine;
using Coaster.Game.Builder;
using Coaster.Tests.Hosting;

namespace Coaster.Tests.Builder.Scenery;

/// <summary>The space check on boxes, and dynamic scenery that keeps the first or every item with room.</summary>
public class SpaceAndDynamicsTests
{
    /// <summary>
    /// The world position is set after parenting, so the box stands at the given place whatever the
    /// parent's own pose.
    /// </summary>
    private static BoxCollider Box(string name, Vector3 at, Vector3 size, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    /// <summary>
    /// Both boxes are 2 wide, so their half widths add up to 1 + 1 = 2. At x = 2 the faces just
    /// meet and the space is still taken; at 2.001 a gap of 0.001 frees it.
    /// </summary>
    [Theory]
    [InlineData(2f, false)]
    [InlineData(1.999f, false)]
    [InlineData(2.001f, true)]
    public void BoxesThatOnlyTouchCountAsTaken(float x, bool free)
    {
        using var host = OfflineHost.Create();
        var sm = new GameObject("sm").AddComponent<SceneryManager>();
        sm.commitedColliders.Add(Box("taken", Vector3.zero, new Vector3(2, 2, 2)));
        Assert.Equal(free, sm.CheckSpaceAvailable(new Bounds(new Vector3(x, 0, 0), new Vector3(2, 2, 2)), true));
    }

    [Fact]
    public void TrackBoxesCountUnlessIgnoredAndAPropWithoutCollidersIsAlwaysFree()
    {
        using var host = OfflineHost.Create();
        var sm = new GameObject("sm").AddComponent<SceneryManager>();
        sm.trackColliders.Add(Box("track", Vector3.zero, Vector3.one));
        var b = new Bounds(Vector3.zero, Vector3.one);
        Assert.False(sm.CheckSpaceAvailable(b, false));
        // Passing true leaves the track colliders out, and no committed collider is there to block
        // the box.
        Assert.True(sm.CheckSpaceAvailable(b, true));
        var prop = new GameObject("bare").AddComponent<SceneryProp>();
        Assert.True(sm.CheckSpaceAvailable(prop));
        var own = Box("own", Vector3.zero, Vector3.one);
        var p2 = own.gameObject.AddComponent<SceneryProp>();
        Assert.Same(own, Assert.Single(p2.GetColliders()));
        Assert.False(sm.CheckSpaceAvailable(p2));
        // For a prop the choice comes from its own flag, so the same box turns from blocked to
        // free without moving.
        p2.ignoreTrackCollision = true;
        Assert.True(sm.CheckSpaceAvailable(p2));
    }

    [Theory]
    [InlineData(DynamicSceneryMode.KeepFirst, new[] { false, true, false })]
    [InlineData(DynamicSceneryMode.KeepAll, new[] { false, true, true })]
    public void DynamicSceneryKeepsTheFirstOrEveryItemWithRoom(DynamicSceneryMode mode, bool[] shown)
    {
        using var host = OfflineHost.Create();
        var sm = new GameObject("sm").AddComponent<SceneryManager>();
        sm.trackColliders.Add(Box("track", Vector3.zero, Vector3.one));
        var group = new GameObject("group");
        // The first item shares the track box's place and has no room; the others stand 10 and 20
        // away. KeepFirst therefore shows item1 alone, KeepAll item1 and item2.
        var items = new[]
        {
            Box("item0", Vector3.zero, Vector3.one, group.transform).gameObject,
            Box("item1", new Vector3(10, 0, 0), Vector3.one, group.transform).gameObject,
            Box("item2", new Vector3(20, 0, 0), Vector3.one, group.transform).gameObject,
        };
        var dynamic = group.AddComponent<DynamicScenery>();
        dynamic.mode = mode;
        dynamic.sceneryItems = items;
        var kept = dynamic.OnPlacement(sm);
        Assert.Equal(shown, items.Select(i => i.activeSelf));
        Assert.Equal(items.Where(i => i.activeSelf).Select(i => i.GetComponent<Collider>()), kept);
    }

    [Fact]
    public void ADynamicItemWithoutAColliderIsHiddenWithAWarning()
    {
        using var host = OfflineHost.Create();
        var sm = new GameObject("sm").AddComponent<SceneryManager>();
        var bare = new GameObject("bare");
        var dynamic = new GameObject("group").AddComponent<DynamicScenery>();
        dynamic.sceneryItems = [bare];
        Assert.Empty(dynamic.OnPlacement(sm));
        Assert.False(bare.activeSelf);
        Assert.Contains(host.Log, l => l.Type == LogType.Warning && l.Message == DynamicScenery.NoColliderWarning);
        // With no items assigned, the component lists its own object.
        var alone = new GameObject("alone").AddComponent<DynamicScenery>();
        Assert.Equal([alone.gameObject], alone.sceneryItems);
    }
}
