/*
 * Checks when the like button and the park follow panel appear after a visitor plays a published
 * ride, and that a like reaches the player's liked list. AdasRide prepares an in-process cloud
 * with a ride owned by Ada and leaves the chosen player signed in. Each test then opens that ride
 * in play mode, clicks play and watches the panels.
 */
using Coaster.Game.Builder;
using Coaster.Game.Online;
using Coaster.Game.Widgets;
using Coaster.Tests.Backend;
using Coaster.Tests.Online;
using Coaster.Tests.Online.RideService;
using static Coaster.Tests.Builder.Screens.ScreenWorld;

namespace Coaster.Tests.Builder.Screens;

public class LikeAndFollowTests
{
    private const string EmptyRide = "{\"instances\":[],\"scenery\":\"_stock\",\"rideName\":\"Corkscrew\",\"props\":[]}";

    /// <summary>Ada publishes a ride under her park's name (or none); the player is Ada again, or Bo on a second device.</summary>
    private static async Task<(CloudWorld cloud, WUXO_RIDE_DATA ride)> AdasRide(string parkName, bool asAda, bool liked)
    {
        var cloud = await CloudWorld.Start(TransportKind.InProcess, synchronous: true);
        cloud.WuxoSignIn();
        if (parkName.Length > 0) cloud.Ok((ok, fail) => WUXO.UpdateParkName(parkName, ok, fail));
        var ride = cloud.Ok<WUXO_RIDE_DATA>((ok, fail) => WUXO.BuildRide(new WUXO_RIDE_DATA { name = "Corkscrew", allowListing = true }, EmptyRide, ok, fail));
        if (!asAda)
        {
            // The device must change before the second sign-in, so that the player is no longer
            // the ride's owner; the returned ride is still the one Ada built.
            cloud.NewDevice();
            cloud.WuxoSignIn();
        }
        if (liked) cloud.Ok((ok, fail) => WUXO.AddRideToFavs(ride, ok, fail));
        return (cloud, ride);
    }

    /// <summary>
    /// The rows change one condition at a time from the first, where both panels show: a ride
    /// already liked loses the like, a park without a name loses the follow, and the owner sees
    /// neither.
    /// </summary>
    [Theory]
    [InlineData("Ada's Park", false, false, true, true)]
    [InlineData("Ada's Park", false, true, false, true)]
    [InlineData("", false, false, true, false)]
    [InlineData("Ada's Park", true, false, false, false)]
    public async Task PlayingARideOffersALikeUnlessLikedOrOwnAndTheOwnersParkWhenItHasAName(string park, bool asAda, bool liked, bool likeShown, bool followShown)
    {
        var (cloud, ride) = await AdasRide(park, asAda, liked);
        await using var w = Playing(cloud, ride);
        Assert.Equal(WUXViewMode.Play, w.Bm.GetViewMode());
        Assert.Equal(!asAda, !w.Bm.CanEdit());
        Assert.Equal(asAda, Shown(w.Ui.butSwitchToEdit));
        w.Click("ButtonPlayTouch");
        // The result of the wait is dropped because the asserts below decide. When no panel is
        // expected the condition can hold at once, so the ten extra steps give an unwanted panel
        // time to appear.
        w.Host.RunUntilReal(() => Shown(w.Ui.rootLike) == likeShown && Shown(w.Ui.rootParkFollow) == followShown, 5);
        w.Host.Step(10);
        Assert.Equal(likeShown, Shown(w.Ui.rootLike));
        Assert.Equal(followShown, Shown(w.Ui.rootParkFollow));
        if (followShown)
        {
            Assert.Equal(park, w.Ui.txtParkName!.text);
            Assert.Equal(ride.owner, w.Ui.buttonParkFollow!.park!.userId);
        }
        Assert.False(Shown(w.Ui.rootLikeVR));
        Assert.Empty(w.Host.Errors);
    }

    [Fact]
    public async Task ALikeIsSentOnceTheButtonGoesAndTheLikedListIsReadAfresh()
    {
        var (cloud, ride) = await AdasRide("Ada's Park", false, false);
        await using var w = Playing(cloud, ride);
        // The liked list in the cache answers first, then the fresh one: both leave one like button.
        var first = new List<WUXO_RIDE_LIST>();
        DashboardBase.GetUserLikes(first.Add, null);
        w.Host.RunUntilReal(() => first.Count >= 1, 5);
        w.Click("ButtonPlayTouch");
        Assert.True(w.Host.RunUntilReal(() => Shown(w.Ui.rootLike), 5));
        w.Click("ButtonLike");
        w.Host.Step(5);
        Assert.False(Shown(w.Ui.rootLike));
        var after = new List<WUXO_RIDE_LIST>();
        DashboardBase.GetUserLikes(after.Add, null);
        // The callback can answer more than once and an early list may lack the new like, so the
        // ride may turn up in any list received.
        Assert.True(w.Host.RunUntilReal(() => after.Any(l => l.rides.Any(r => r.rideDataId == ride.rideDataId)), 10));
    }
}
