/*
 * Checks how BuilderManager and SceneryManager choose a scenery, lay out its props and the ride's,
 * and put the scene back. A test opens a SceneryWorld, loads the bundles it needs, picks the
 * scenery with SetScenery and then lays it out with ShowScenery; the results are read back through
 * Sm and the world's Bm. Several values live in statics, such as the cash reservation, the
 * performance group and the random sequence, so tests compare against an earlier reading, seed
 * anew or restore them.
 */
using Coaster.Engine;
using Coaster.Game.Builder;
using Coaster.Game.Framework;
using static Coaster.Game.Framework.PerformanceSettings;
using Coaster.Game.Online;

namespace Coaster.Tests.Builder.Scenery;

/// <summary>Choosing a scenery and laying out its props and the ride's: the same every time, in the space left free.</summary>
public class SceneryManagerTests
{
    /// <summary>
    /// Looked up afresh on each use, so it finds the manager of the world now open. A world must be
    /// open first.
    /// </summary>
    private static SceneryManager Sm => EngineObject.FindObjectOfType<SceneryManager>()!;

    /// <summary>
    /// A snapshot to compare layouts with: standard props first, then the ride's in order, with
    /// empty slots left out. Hidden props get a suffix, so a prop that changes only its visibility
    /// also breaks equality.
    /// </summary>
    private static List<(string, Vector3)> Layout() =>
        Sm.standardProps.Concat(Sm.RideProps.Where(p => p != null).Select(p => p!))
            .Select(p => (p.name + (p.gameObject.activeSelf ? "" : " hidden"), p.transform.position)).ToList();

    /// <summary>
    /// Chooses the forest but does not show it, so a test can still swap the props or change the
    /// manager's settings before the layout. Both packs are loaded because the five ride props come
    /// from them.
    /// </summary>
    private static BuilderWorld Forest(out List<WUXO_CONTENT_PROP> props)
    {
        var w = SceneryWorld.Open();
        SceneryWorld.Load(w.Host, "scenery_forest");
        SceneryWorld.Load(w.Host, "pack_nature");
        SceneryWorld.Load(w.Host, "pack_fair");
        props = [SceneryWorld.Prop("pack_nature", "pine"), SceneryWorld.Prop("pack_fair", "tent"), SceneryWorld.Prop("pack_nature", "leafarch"),
            SceneryWorld.Prop("pack_fair", "wheel"), SceneryWorld.Prop("pack_nature", "pond")];
        w.Bm.props = props;
        w.Bm.SetScenery("forest");
        return w;
    }

    [Fact]
    public void ShowingTheSameRideTwiceLaysItOutTheSameAndLeavesTheRandomSequenceAlone()
    {
        using var w = Forest(out _);
        // Notes the first draw after seed 77, seeds again and shows the scenery. If the layout
        // took even one number from the shared sequence, the next draw would differ.
        GameRandom.InitState(77);
        var expectedDraw = GameRandom.Range(0, 1_000_000);
        GameRandom.InitState(77);
        w.Bm.ShowScenery(true);
        Assert.Equal(expectedDraw, GameRandom.Range(0, 1_000_000));
        var first = Layout();
        // Eight standard props of the forest and the five ride props; hidden ones count too.
        Assert.Equal(8 + 5, first.Count);
        // Hidden props are exempt, because one that found no place may still be where it was
        // spawned.
        Assert.All(first.Where(p => !p.Item1.EndsWith(" hidden", StringComparison.Ordinal)), p => Assert.True(p.Item2.x < 10_000f, p.Item1 + " stayed at the spawn point"));
        // The flat ride has no point high enough for the leaf arch, which has no fallback.
        Assert.Contains(first, p => p.Item1 == "leafarch hidden");
        w.Host.Step();
        w.Bm.RefreshScenery();
        Assert.Equal(first, Layout());
        w.Host.Step();
        w.Bm.ShowScenery(false);
        w.Bm.ShowScenery(true);
        Assert.Equal(first, Layout());
        Assert.Empty(w.Host.Errors);
    }

    [Fact]
    public void PlacedPropsDoNotOverlapEachOtherOrTheTrack()
    {
        using var w = Forest(out _);
        w.Bm.ShowScenery(true);
        // Hidden props found no free space, so they are left out of the overlap check.
        var shown = Sm.standardProps.Concat(Sm.RideProps.Select(p => p!)).Where(p => p.gameObject.activeSelf).ToList();
        var boxes = shown.Select(p => (p, p.GetColliders().Select(c => c.bounds).ToList())).ToList();
        // Starting j at i + 1 compares each pair once and no prop with itself. Props overlap as
        // soon as any one of their collider bounds meet.
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
                Assert.False(boxes[i].Item2.Any(a => boxes[j].Item2.Any(b => a.Intersects(b))), boxes[i].p.name + " overlaps " + boxes[j].p.name);
        // Props that set ignoreTrackCollision may touch the track and are passed over.
        foreach (var (p, bounds) in boxes)
            if (!p.ignoreTrackCollision)
                Assert.DoesNotContain(Sm.trackColliders, t => bounds.Any(b => t.bounds.Intersects(b)));
    }

    [Fact]
    public void AnUnknownSceneryFallsBackToStockAndOnlyTheChosenOneKeepsItsObjects()
    {
        using var w = SceneryWorld.Open(closedRide: false);
        SceneryWorld.Load(w.Host, "scenery_forest");
        SceneryWorld.Load(w.Host, "scenery_canyon");
        var sceneries = w.Bm.GetSceneries().Where(s => s is not null).ToDictionary(s => s!.GetId(), s => s!);
        // Ids match whatever their case, and GetScenery returns the scenery's own spelling.
        w.Bm.SetScenery("FOREST");
        Assert.Equal("forest", w.Bm.GetScenery());
        Assert.True(sceneries["forest"].IsActive());
        w.Bm.SetScenery("canyon");
        Assert.False(sceneries["forest"].IsActive());
        Assert.True(sceneries["canyon"].IsActive());
        Assert.False(sceneries["_stock"].IsActive());
        // An id that no scenery has selects the stock one rather than keeping the canyon.
        w.Bm.SetScenery("atlantis");
        Assert.Equal("_stock", w.Bm.GetScenery());
        // Looks at the whole set, so a scenery left active by an earlier choice would show up
        // here.
        Assert.Equal(["_stock"], sceneries.Values.Where(s => s.IsActive()).Select(s => s.GetId()));
    }

    [Fact]
    public void ALocationTakesItsLightWhileShownAndRevertPutsTheSceneBackOnce()
    {
        using var w = SceneryWorld.Open(closedRide: false);
        SceneryWorld.Load(w.Host, "scenery_canyon");
        var stockLight = GameObject.Find("Stock Light")!;
        w.Bm.SetScenery("canyon");
        w.Bm.ShowScenery(true);
        // The cast is needed because the light and clip distance are read from ComplexScenery.
        var canyon = (ComplexScenery)w.Bm.GetSceneryObject()!;
        Assert.True(w.Bm.IsShowingScenery());
        Assert.False(stockLight.activeSelf);
        Assert.Equal(canyon.ambientLight, RenderSettings.ambientLight);
        Assert.Equal(canyon.camClipDistance, Camera.main!.farClipPlane);
        // Dirty means the scene holds changes that a revert has to undo; hiding the scenery clears
        // it, as checked below.
        Assert.True(Sm.IsDirty());

        w.Bm.ShowScenery(false);
        Assert.True(stockLight.activeSelf);
        Assert.Equal(BuilderScene.StockAmbient, RenderSettings.ambientLight);
        Assert.Equal(1000f, Camera.main!.farClipPlane);
        Assert.False(Sm.IsDirty());
        // A second revert changes nothing: what was set since stays.
        RenderSettings.ambientLight = Color.red;
        // With the manager no longer dirty this must do nothing. A revert that ran again would
        // replace red with the stock ambient light.
        Sm.Revert();
        Assert.Equal(Color.red, RenderSettings.ambientLight);
    }

    [Fact]
    public void TheHarboursBoatAndBuoyFloatOffTheQuayAndNoOtherPropStandsInTheSea()
    {
        using var w = SceneryWorld.Open();
        SceneryWorld.Load(w.Host, "scenery_harbour");
        w.Bm.SetScenery("harbour");
        w.Bm.ShowScenery(true);
        // The quay's edge runs along z = -20.5; the sea lies beyond it.
        const float quayEdge = -20.5f;
        // Only visible props count, so a boat or buoy hidden for want of space fails at Single
        // below.
        var shown = Sm.standardProps.Where(p => p.gameObject.activeSelf).ToList();
        foreach (var name in new[] { "harbour_boat", "harbour_buoy" })
            Assert.True(shown.Single(p => p.name == name).transform.position.z < quayEdge, name + " is not on the water");
        Assert.All(shown.Where(p => p.name is not ("harbour_boat" or "harbour_buoy")), p => Assert.True(p.transform.position.z > quayEdge, p.name + " stands in the sea"));
        Assert.Empty(w.Host.Errors);
    }

    [Fact]
    public void ALocationWithoutItsBundleMakesNothingAndReportsNeitherActiveNorShowing()
    {
        using var w = SceneryWorld.Open(closedRide: false);
        w.Bm.SetScenery("harbour");
        // The id is known, so the choice stands even though its bundle is missing. Only an unknown
        // id falls back to stock.
        Assert.Equal("harbour", w.Bm.GetScenery());
        var harbour = w.Bm.GetSceneryObject()!;
        Assert.False(harbour.IsActive());
        w.Bm.ShowScenery(true);
        Assert.False(harbour.IsShowing());
        Assert.Contains(SceneryAssetLoader.NotLoaded, w.Host.Errors);
    }

    /// <summary>
    /// The columns are price, ps and the reserved amount. A price of 300 is reserved while ps is 0
    /// and not at all when ps is 1.
    /// </summary>
    public static TheoryData<int, int, int> Reservations => new()
    {
        { 300, 0, 300 },
        { 300, 1, 0 },
        { 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Reservations))]
    public void AnUnpaidPropReservesItsPriceUntilRemoved(int price, int ps, int reserved)
    {
        using var w = SceneryWorld.Open(closedRide: false);
        // The reservation is static and may not start at zero, so the checks use the difference
        // from this reading.
        int before = WUXO.cashReservation;
        w.Bm.AddProp(new WUXO_CONTENT_PROP { propId = "pond", packId = "pack_nature", price = price, ps = ps });
        Assert.Equal(before + reserved, WUXO.cashReservation);
        // With one prop in the list, -1 and 1 lie just outside it on either side. Both calls must
        // leave the prop and its reservation alone.
        w.Bm.RemoveProp(-1);
        w.Bm.RemoveProp(1);
        Assert.Single(w.Bm.GetPropConfigs());
        Assert.Equal(before + reserved, WUXO.cashReservation);
        w.Bm.RemoveProp(0);
        Assert.Empty(w.Bm.GetPropConfigs());
        Assert.Equal(before, WUXO.cashReservation);
    }

    [Fact]
    public void APropThatCannotBeMadeKeepsAnEmptySlotSoLaterPropsKeepTheirIndex()
    {
        using var w = Forest(out _);
        // Slots 1 and 2 fail in different ways: the first names an unknown prop in a loaded pack,
        // the second a pack whose bundle is not loaded. The pond must still be found at 3, not
        // move up to 1.
        w.Bm.props = [SceneryProp("pine"), new WUXO_CONTENT_PROP { propId = "unicorn", packId = "pack_nature" },
            new WUXO_CONTENT_PROP { propId = "tower", packId = "pack_city" }, SceneryProp("pond")];
        w.Bm.ShowScenery(true);
        Assert.Equal("pine", w.Bm.GetPropInstance(0)!.name);
        Assert.Null(w.Bm.GetPropInstance(1));
        Assert.Null(w.Bm.GetPropInstance(2));
        Assert.Equal("pond", w.Bm.GetPropInstance(3)!.name);
        // One past the end and below zero give null instead of throwing.
        Assert.Null(w.Bm.GetPropInstance(4));
        Assert.Null(w.Bm.GetPropInstance(-1));
        // The city pack is not loaded.
        Assert.Contains(SceneryAssetLoader.NotLoaded, w.Host.Errors);
        w.Bm.ShowScenery(false);
        // Hiding the scenery drops the instances, so even a slot that was filled is now empty.
        Assert.Null(w.Bm.GetPropInstance(0));

        static WUXO_CONTENT_PROP SceneryProp(string id) => SceneryWorld.Prop("pack_nature", id);
    }

    [Fact]
    public void AnObjectWithoutSceneryPropIsLoggedAndDestroyed()
    {
        using var w = Forest(out _);
        // The location object itself carries no prop component.
        w.Bm.props = [new WUXO_CONTENT_PROP { propId = "forest", packId = "forest" }];
        // Confirms that the pack maps to the bundle Forest has already loaded. The error below is
        // thus about the missing component, not a missing bundle.
        var forestPack = WUXO.contentDB.propPacks.Single(p => p.packId == "forest");
        Assert.Equal("scenery_forest", forestPack.assetBundle);
        w.Bm.ShowScenery(true);
        Assert.Contains("SceneryProp doesn't have SceneryProp component (forest)", w.Host.Errors);
        Assert.Null(w.Bm.GetPropInstance(0));
    }

    [Fact]
    public void TheTrackPointsAreEachSegmentsEndThenItsMarkersUpToTheOneBeforeTheStationEntry()
    {
        using var w = SceneryWorld.Open();
        // The marker goes on the segment after the base one, so its place in the middle of the
        // expected list tests the order as well.
        var first = w.BaseTrack.nextSegment!;
        var marker = new GameObject("Loop Marker");
        marker.transform.SetParent(first.transform, false);
        marker.transform.localPosition = new Vector3(1, 2, 3);
        // A child that is not a marker; it must add no point.
        new GameObject("other").transform.SetParent(first.transform, false);
        w.Bm.ShowScenery(true);

        var expected = new List<Vector3>();
        int segments = 0;
        // Builds the expected list from the track itself: the base's end, the first segment's end,
        // the marker, then the remaining ends. The walk stops when the next segment is the station
        // entry or the base again, which also keeps a closed ride from looping forever.
        for (var s = w.BaseTrack; s != null; s = s.nextSegment)
        {
            segments++;
            expected.Add(s.endPose.position);
            if (s == first) expected.Add(marker.transform.position);
            if (s.nextSegment == w.BaseTrack || s.nextSegment == w.EndTrack) break;
        }
        Assert.Equal(expected, Sm.GetTrackIntersections());
        Assert.Equal(expected.Count, Sm.GetTrackOrientations().Count);
        // Angles are wrapped into 0 up to but not including 360, so -90 would have to appear as
        // 270.
        Assert.All(Sm.GetTrackOrientations(), e => Assert.True(e.x is >= 0 and < 360 && e.y is >= 0 and < 360));
        // Colliders run on through the station entry; points stop before it.
        Assert.Equal(segments + 1, Sm.GetTrackColliders().Count);
        Assert.Contains(w.EndTrack.trackCollider, Sm.GetTrackColliders());
    }

    // "Builder.DumpColliders" is the D key in the shipped file; bound elsewhere, D logs nothing.
    [Theory]
    [InlineData(false, KeyCode.D, true)]
    [InlineData(true, KeyCode.D, false)]
    [InlineData(true, KeyCode.F9, true)]
    public void DumpCollidersLogsEveryTrackCollider(bool reboundToF9, KeyCode key, bool dumps)
    {
        using var w = SceneryWorld.Open();
        w.Bm.ShowScenery(true);
        var input = new InputDriver(w.Host);
        // Must come before the key press, so the D row proves that the old key has let go of the
        // action.
        if (reboundToF9) input.Rebind(GameActions.BuilderDumpColliders, KeyCode.F9);
        // Held for one frame and released before the next. A second dump would double the count
        // checked below.
        input.Press(key);
        w.Host.Step();
        input.Release(key);
        w.Host.Step();
        // One line is expected for each collider, recognised by the text between its name and its
        // centre.
        Assert.Equal(dumps ? Sm.GetTrackColliders().Count : 0, w.Host.Log.Count(l => l.Message.Contains(" - Center: ", StringComparison.Ordinal)));
        if (dumps) Assert.Contains(w.Host.Log, l => l.Message.StartsWith(w.BaseTrack.name + " - Center: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Thirty props are cut to 2, 6 or 22 by device group. The last row has no owner given, so the
    /// ride belongs to the current user and keeps all 30 even on the lowest group.
    /// </summary>
    [Theory]
    [InlineData(PerformanceGroup.LowEnd, "someone else", 2)]
    [InlineData(PerformanceGroup.Medium, "someone else", 6)]
    [InlineData(PerformanceGroup.HighEnd, "someone else", 22)]
    [InlineData(PerformanceGroup.LowEnd, null, 30)]
    public void AnotherPlayersRideIsCutToTheDevicesPropCount(PerformanceGroup group, string? owner, int kept)
    {
        using var w = SceneryWorld.Open(closedRide: false);
        BuilderManager._rideData = new WUXO_RIDE_DATA { owner = owner ?? Coaster.Game.Online.qvCloud.CloudUserId() };
        PerformanceCheck.result_group = group;
        try
        {
            var all = Enumerable.Range(0, 30).Select(i => new WUXO_CONTENT_PROP { propId = "p" + i, packId = "pack_nature" }).ToList();
            // A copy, so cutting the builder's list leaves the full one to compare with.
            w.Bm.props = all.ToList();
            w.Bm.PerformanceReduceProps();
            Assert.Equal(kept, w.Bm.GetPropConfigs().Count);
            // The kept props must be different ones from the original list, which rules out
            // filling up with repeats.
            Assert.Equal(kept, w.Bm.GetPropConfigs().Distinct().Count());
            Assert.All(w.Bm.GetPropConfigs(), p => Assert.Contains(p, all));
            Assert.Equal(kept < 30, w.Host.Log.Any(l => l.Message == BuilderManager.PropsReducedLog + kept));
        }
        finally
        {
            // The group is static and would otherwise carry over into later tests.
            PerformanceCheck.result_group = PerformanceGroup.HighEnd;
        }
    }

    [Fact]
    public void ShownPropsAreDrawnAsOneMergedMeshPerMaterialAndCellAndHiddenOnesNotAtAll()
    {
        using var w = Forest(out _);
        // Laid out unmerged first, to count the triangles and batches that the merged layout must
        // reproduce.
        Sm.mergePropMeshes = false;
        w.Bm.ShowScenery(true);
        var props = Sm.standardProps.Concat(Sm.RideProps.Select(p => p!)).ToList();
        // The index array holds three entries per triangle.
        int Triangles(IEnumerable<MeshRenderer> rs) => rs.Sum(r => r.GetComponent<MeshFilter>()!.sharedMesh!.triangles.Length / 3);
        int shownTriangles = Triangles(props.Where(p => p.gameObject.activeSelf).SelectMany(p => p.GetComponentsInChildren<MeshRenderer>()));
        // Floor rather than a plain cast, which rounds towards zero: a prop just below zero
        // belongs to cell -1, while a cast would put it in cell 0 with its neighbour.
        static (int, int) Cell(Vector3 p) => ((int)MathF.Floor(p.x / PropMeshMerger.CellSize), (int)MathF.Floor(p.z / PropMeshMerger.CellSize));
        // A batch is one material in one cell, and the cell is that of the prop, not of each
        // renderer. Two pines in the same cell sharing a material count once; in different cells
        // they count twice.
        var batches = props.Where(p => p.gameObject.activeSelf)
            .SelectMany(p => p.GetComponentsInChildren<MeshRenderer>().Select(r => (r.sharedMaterial, Cell(p.transform.position)))).Distinct().Count();
        w.Host.Step();

        Sm.mergePropMeshes = true;
        w.Bm.RefreshScenery();
        // Read again because the refresh lays the props out anew.
        props = Sm.standardProps.Concat(Sm.RideProps.Select(p => p!)).ToList();
        var merged = Sm.rootPropInstances!.GetComponentsInChildren<MeshRenderer>().Where(r => r.name == PropMeshMerger.MergedName).ToList();
        Assert.Equal(batches, merged.Count);
        // At least two meshes, so the comparison above cannot pass on an empty scene.
        Assert.InRange(merged.Count, 2, 1000);
        // Equal totals show that no visible prop was lost or merged twice and that hidden ones
        // added nothing.
        Assert.Equal(shownTriangles, Triangles(merged));
        // Each merged mesh keeps to its cell (plus what its props reach past it), so the view can leave it out.
        Assert.All(merged, r => Assert.True(r.bounds.size.x < PropMeshMerger.CellSize * 2 && r.bounds.size.z < PropMeshMerger.CellSize * 2, r.bounds.ToString()));
        // The props' own renderers are switched off, or they would be drawn a second time over the
        // merged mesh.
        Assert.All(props.Where(p => p.gameObject.activeSelf).SelectMany(p => p.GetComponentsInChildren<MeshRenderer>()), r => Assert.False(r.enabled));
        // The props keep their own objects and colliders for the space check and the inspector.
        Assert.All(props, p => Assert.NotEmpty(p.GetColliders()));
    }
}
