using Coaster.Engine;
using Coaster.Game.Builder;
using Coaster.Game.Online;
using Coaster.Tests.Hosting;
using Xunit.Abstractions;

namespace Coaster.Tests.Builder;

/// <summary>
/// Every template ridden in the builder's scene, entered from the station at the speeds a ride gives, at its default
/// and extreme slider settings: the forces stay within what a rider takes and change gradually, joins included.
/// </summary>
public class TemplateComfortTests(ITestOutputHelper output)
{
    public static readonly float[] EntrySpeeds = [8f, 15f, 22f];
    public const float Step = 1f / 144f;

    /// <summary>What a rider felt on one piece: the extremes of vertical and lateral g and the largest change between two steps.</summary>
    public readonly record struct Peaks(float MinVertical, float MaxVertical, float Lateral, float Change, bool Passed)
    {
        public override string ToString() => $"{MinVertical,5:0.0} {MaxVertical,4:0.0} {Lateral,4:0.0} {Change,5:0.00}{(Passed ? "" : " (rolled back)")}";
    }

    public static TheoryData<string> Templates =>
        ["straight", "slope_up", "slope_down", "curve_left", "curve_right", "banked_left", "banked_right", "loop", "brake", "launch", "lift", "custom", "level"];

    /// <summary>Default settings first, then the extremes: each slider at 0 and 1 (the shape sliders of the custom piece in every combination).</summary>
    private static IEnumerable<Dictionary<string, float>> Settings(TrackTemplateInstance piece)
    {
        var props = piece.GetProperties()!.Select(p => p.id).ToList();
        yield return new Dictionary<string, float>();
        var shape = props.Where(id => id.StartsWith("custom_", StringComparison.Ordinal)).ToList();
        for (int bits = 0; bits < 1 << shape.Count; bits++)
            yield return shape.Select((id, i) => (id, v: (bits >> i & 1) == 1 ? 1f : 0f)).ToDictionary(x => x.id, x => x.v);
        foreach (var id in props.Where(id => !shape.Contains(id)))
        {
            yield return new Dictionary<string, float> { [id] = 0f };
            yield return new Dictionary<string, float> { [id] = 1f };
        }
    }

    private static string Describe(Dictionary<string, float> setting) =>
        setting.Count == 0 ? "default" : string.Join(" ", setting.Select(s => s.Key.Replace("custom_", "") + "=" + s.Value));

    /// <summary>Lays the template after the station with the given settings and a run-out, and rides it from 4 m before it.</summary>
    internal static Peaks Ride(BuilderWorld w, string id, Dictionary<string, float> setting, float entry, float dt)
    {
        var piece = w.Add(id);
        foreach (var p in piece.GetProperties()!) piece.SetProperty(p, setting.GetValueOrDefault(p.id, p.defaultValue));
        var last = piece.GetLastTrack()!;
        var runOut = TrackTemplate.AddTrack(last);
        runOut.localEndPose = new TrackPose(new Vector3(0f, 0f, 60f), Quaternion.identity);
        runOut.curveType = TrackCurveType.Linear;
        runOut.drive = default;
        runOut.brake = default;
        try
        {
            var cart = w.Cart;
            var lead = w.BaseTrack;
            cart.reversed = false;
            cart.PlaceOn(lead, 1f - 4f / lead.length);
            cart.speed = entry;
            float minV = float.MaxValue, maxV = float.MinValue, lat = 0f, change = 0f, lastV = 0f, lastL = 0f;
            bool first = true;
            for (int i = 0; i < 40f / dt; i++)
            {
                cart.Simulate(dt);
                if (cart.currentSegment == runOut && cart.distanceOnSegment > 3f) return new Peaks(minV, maxV, lat, change, true);
                // Rolled back into the station: the station's drive takes over from there.
                if (cart.currentSegment == lead && cart.speed < 0f) return new Peaks(minV, maxV, lat, change, false);
                float v = cart.verticalG, l = cart.lateralG;
                minV = MathF.Min(minV, v);
                maxV = MathF.Max(maxV, v);
                lat = MathF.Max(lat, MathF.Abs(l));
                if (!first) change = MathF.Max(change, MathF.Max(MathF.Abs(v - lastV), MathF.Abs(l - lastL)));
                (lastV, lastL, first) = (v, l, false);
            }
            return new Peaks(minV, maxV, lat, change, false);
        }
        finally
        {
            last.nextSegment = null;
            EngineObject.Destroy(runOut.gameObject);
        }
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void EveryTemplateStaysWithinWhatARiderTakes(string id)
    {
        using var w = new BuilderWorld(screens: false);
        var failures = new List<string>();
        bool isDefault = true;
        foreach (var setting in Settings(w.Add(id)).ToList())
        {
            foreach (float entry in EntrySpeeds)
            {
                var peaks = Ride(w, id, setting, entry, Step);
                (float low, float high, float side) = isDefault ? (-1.5f, 5f, 1.8f) : (-2f, 6f, 2.5f);
                string line = $"{id,-12} {Describe(setting),-40} {entry,3:0} m/s  {peaks}";
                output.WriteLine(line);
                if (peaks.MinVertical < low || peaks.MaxVertical > high || peaks.Lateral > side || peaks.Change > 0.5f) failures.Add(line);
            }
            isDefault = false;
        }
        Assert.True(failures.Count == 0, "beyond the limits:\n" + string.Join("\n", failures));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void ALevelPieceTakesTheLengthItNeedsToLevelOutASteepPiece(float updown)
    {
        using var w = new BuilderWorld(screens: false);
        var custom = w.Add("custom");
        w.Set(custom, "custom_updown", updown);
        w.Bm.BuildCurrentInstance(true);
        foreach (float entry in EntrySpeeds)
        {
            var peaks = Ride(w, "level", new Dictionary<string, float> { ["custom_length"] = 0f }, entry, Step);
            output.WriteLine($"level after {(updown < 0.5f ? "a dip" : "a rise")} {entry,3:0} m/s  {peaks}");
            Assert.InRange(peaks.MinVertical, -2f, 6f);
            Assert.InRange(peaks.MaxVertical, -2f, 6f);
            Assert.True(peaks.Lateral <= 2.5f && peaks.Change < 0.5f, peaks.ToString());
        }
        // Set to its shortest, it still reaches 25 m: one degree in 1.2 m, as the adjustable piece bends.
        Assert.Equal(30f / TrackTemplateCustom.MaxBendPerMetre, w.Bm.GetLastInstance(true)!.GetFirstTrack()!.length, 1f);
    }

    /// <summary>
    /// A first ride as a player lays it: a curve out of the station, a banked turn, the loop, a drop, and curves and
    /// level runs back round to the station's entrance, sized from where the track has got to.
    /// </summary>
    internal static void LayFirstRide(BuilderWorld w)
    {
        // Each piece gets its sliders' values, as the builder's screen gives them when it shows them.
        void Lay(string id, float? metres = null)
        {
            var piece = w.Add(id);
            foreach (var p in piece.GetProperties()!) piece.SetProperty(p, p.defaultValue);
            if (metres is { } m) w.Set(piece, "custom_length", (m - 5f) / 40f);
            w.Bm.BuildCurrentInstance(true);
        }
        void Level(float metres) => Lay("level", metres);
        Vector3 End() => w.Bm.GetLastBuildTrack()!.endPose.position;
        Lay("curve_right");
        Level(45f);
        Lay("banked_right");
        Lay("loop");
        Lay("slope_down");
        Lay("slope_up");
        Lay("curve_right");
        // Heading back across: leave room for the last curve, which swings 34 m over to the station's line.
        Level(End().x - TrackTemplateLibrary.CurveReach);
        Lay("curve_right");
        Level(BuilderScene.StationEntrance.z - End().z);
    }

    [Fact]
    public void APlayersFirstRideStaysWithinWhatARiderTakesLapAfterLap()
    {
        using var w = new BuilderWorld(screens: false);
        LayFirstRide(w);
        Assert.True(w.Bm.IsRideLoopedToStart(), $"the ride ends at {w.Bm.GetLastBuildTrack()!.endPose.position}");
        w.Bm.StartRidePreview();
        float low = 1f, high = 1f, side = 0f;
        string lowAt = "", highAt = "", sideAt = "";
        int laps = 0;
        var was = w.Cart.currentSegment;
        Assert.True(w.Host.RunUntil(() =>
        {
            var cart = w.Cart;
            var at = cart.currentSegment!.name;
            if (cart.verticalG < low) (low, lowAt) = (cart.verticalG, at);
            if (cart.verticalG > high) (high, highAt) = (cart.verticalG, at);
            if (MathF.Abs(cart.lateralG) > side) (side, sideAt) = (MathF.Abs(cart.lateralG), at);
            if (was == w.EndTrack && cart.currentSegment == w.BaseTrack) laps++;
            was = cart.currentSegment;
            return laps == 3;
        }, 60 * 60 * 4), $"{laps} laps in four minutes");
        output.WriteLine($"first ride over three laps: {low:0.0} to {high:0.0} g, {side:0.0} g sideways");
        Assert.True(low >= -1.5f, $"{low:0.00} g on {lowAt}");
        Assert.True(high <= 5f, $"{high:0.00} g on {highAt}");
        Assert.True(side <= 1.8f, $"{side:0.00} g sideways on {sideAt}");
        Assert.Empty(w.Host.Errors);
    }

    [Fact]
    public void ANewPlayersCashPaysForAFirstRideOfAboutThirtyPieces()
    {
        // A closed circuit's four turns, a loop, a banked pair, two hills and a lift, the rest straight.
        var mix = new (string id, int count)[]
        {
            ("curve_right", 4), ("loop", 1), ("banked_left", 2), ("slope_up", 2), ("slope_down", 2), ("lift", 1), ("level", 2), ("straight", 16),
        };
        long total = 0;
        using var w = new BuilderWorld(screens: false);
        foreach (var (id, count) in mix)
        {
            var piece = w.Add(id);
            foreach (var p in piece.GetProperties()!) piece.SetProperty(p, p.defaultValue);
            total += (long)piece.GetPrice() * count;
            w.Bm.BuildCurrentInstance(true);
        }
        long cash = new Coaster.Backend.BackendOptions().StartingCash;
        output.WriteLine($"{mix.Sum(m => m.count)} pieces cost {total:#,##0} of {cash:#,##0}");
        Assert.True(total <= cash, $"a first ride of 30 pieces costs {total:#,##0}, a new player has {cash:#,##0}");
    }

    [Fact]
    public void TheFirstRideStoredAndOpenedAgainIsTheSameClosedChain()
    {
        string text;
        string[] ids;
        using (var w = new BuilderWorld(screens: false))
        {
            LayFirstRide(w);
            text = w.Bm.Export(false);
            ids = w.Bm.Pieces().Select(p => p.GetTemplate()!.id).ToArray();
        }
        using var host = OfflineHost.Create();
        var ride = new WUXO_RIDE_DATA { rideDataId = "ride-1", owner = qvCloud.CloudUserId(), jsonData = text };
        var bm = BuilderWorld.Open(host, ride, false)!;
        Assert.Equal(ids, bm.Pieces().Select(p => p.GetTemplate()!.id));
        Assert.True(bm.Pieces().All(p => p.IsBuild()));
        Assert.True(bm.IsRideLoopedToStart());
    }
}
