/*
 * Sends a lone cart round the circuit of each ride in fixed steps of 0.02 s, with no scene loaded.
 * Circuits supplies each name with its lap time range, and Build turns the name into track
 * segments linked through nextSegment. The test first checks that the joints meet, then simulates
 * one lap and judges its time and forces.
 */
using Coaster.Engine;
using Coaster.Game.Shell;

namespace Coaster.Tests.Shell.Rides;

public class RideCircuitTests
{
    public static TheoryData<string, float, float> Circuits => new()
    {
        { "music", 38f, 52f },
        { "fantasy", 52f, 68f },
        { "steel", 80f, 100f },
    };

    /// <summary>
    /// Names other than the first two fall through to the steel circuit, so a new row in Circuits
    /// needs its own arm here.
    /// </summary>
    internal static List<TrackSegment> Build(string name) => name switch
    {
        "music" => RideCircuits.Music(null, null),
        "fantasy" => RideCircuits.Fantasy(null, null, out _),
        _ => RideCircuits.Steel(null, null),
    };

    [Theory]
    [MemberData(nameof(Circuits))]
    public void EachRideLapsItsCircuitInItsTimeWithinTheForcesRidersAccept(string name, float shortest, float longest)
    {
        using var host = new HeadlessHost();
        var segments = Build(name);
        foreach (var s in segments)
            Assert.True(s.nextSegment!.startPose.Approximately(s.endPose, 0.01f, 0.5f), $"{s.name} does not meet {s.nextSegment.name}");
        var cart = new GameObject("cart").AddComponent<TrackCart>();
        cart.PlaceOn(segments[0], 0.2f);
        var station = segments[0];
        float low = 1f, high = 1f, side = 0f, time = 0f;
        string lowAt = "", highAt = "", sideAt = "";
        // The cart starts on the station, so the lap counts as closed only once it has left that
        // segment and come back.
        bool away = false;
        while (time < 200f && !(away && cart.currentSegment == station))
        {
            cart.Simulate(0.02f);
            time += 0.02f;
            var at = cart.currentSegment!.name;
            if (cart.verticalG < low) (low, lowAt) = (cart.verticalG, at);
            if (cart.verticalG > high) (high, highAt) = (cart.verticalG, at);
            if (MathF.Abs(cart.lateralG) > side) (side, sideAt) = (MathF.Abs(cart.lateralG), at);
            away |= cart.currentSegment != station;
            Assert.True(cart.speed > -0.5f, $"the cart rolled back on {at}");
        }
        Assert.InRange(time, shortest, longest);
        Assert.True(low >= -1.5f, $"{low:0.00} g on {lowAt}");
        Assert.True(high <= 5f, $"{high:0.00} g on {highAt}");
        Assert.True(side <= 1.8f, $"{side:0.00} g sideways on {sideAt}");
    }
}
