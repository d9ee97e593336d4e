/*
 * Lays each example ride in a fresh builder, compares the result with the shipped document, then
 * runs a preview for one lap while recording the strongest forces on the cart. Rides supplies file
 * names, and each test case looks its ride up again by that name.
 */
using Coaster.Engine;
using Coaster.Game.Builder;
using Coaster.Tests.Hosting;
using Coaster.Tools.ExampleRides;

namespace Coaster.Tests.Builder.ExampleRides;

public class ExampleRideTests
{
    public static IEnumerable<object[]> Rides => ExampleRide.All.Select(r => new object[] { r.FileName });

    /// <summary>
    /// Order counts here, since the two sequences are compared element by element.
    /// </summary>
    [Fact]
    public void TheHouseRidesAreTheExampleRidesInTheirOrder() =>
        Assert.Equal(ExampleRide.All.Select(r => r.FileName), Coaster.Backend.HouseRides.FileNames);

    [Theory, MemberData(nameof(Rides))]
    public void EachShippedRideIsRemadeAlikeClosesLapsInTimeAndStaysWithinTheRidersLimits(string fileName)
    {
        var ride = ExampleRide.All.Single(r => r.FileName == fileName);
        using var host = OfflineHost.Create();
        var bm = ExampleRide.OpenBuilder(host);

        // Laying it again gives the shipped document to the byte (Lay refuses a piece outside the building area and a ride that does not close).
        string shipped = File.ReadAllText(Path.Combine(host.Engine.Resources.ContentRoot, ExampleRide.Folder, fileName));
        Assert.Equal(shipped, ride.Lay(bm));

        bm.StartRidePreview();
        var cart = bm.GetCart()!;
        var station = bm.baseTrack;
        // Vertical force starts from 1 g and lateral from 0, so the records only move outwards
        // from those values. Each one keeps the piece and speed where it occurred for the failure
        // message.
        float low = 1f, high = 1f, side = 0f;
        string lowAt = "", highAt = "", sideAt = "";
        // The cart may already be in the station when the preview starts, so reaching it counts as
        // a lap only after the cart has been seen on another segment.
        bool away = false;
        bool lapped = host.RunUntil(() =>
        {
            string at = $"{cart.currentSegment?.transform.parent?.name}/{cart.currentSegment?.name} at {cart.speed:0.0} m/s";
            if (cart.verticalG < low) (low, lowAt) = (cart.verticalG, at);
            if (cart.verticalG > high) (high, highAt) = (cart.verticalG, at);
            if (MathF.Abs(cart.lateralG) > side) (side, sideAt) = (MathF.Abs(cart.lateralG), at);
            away |= cart.currentSegment != station;
            return away && cart.currentSegment == station;
        }, 60 * 90);
        Assert.True(lapped, $"no lap within 90 s; the cart is on {cart.currentSegment?.name} at {cart.speed:0.0} m/s");
        Assert.True(low >= -1.5f, $"{low:0.00} g on {lowAt}");
        Assert.True(high <= 5f, $"{high:0.00} g on {highAt}");
        Assert.True(side <= 1.8f, $"{side:0.00} g lateral on {sideAt}");
    }
}
