/*
 * Checks the follow button's states: blocked until the following list is loaded, a waiting label
 * during a request, then the opposite action. TwoPlayers signs in one player, keeps that id, and
 * signs in a second on a new device whose button points at the first one's park. The button
 * depends on `WUXO.following`, which RefreshFollowingList fills, so tests call that before
 * expecting a click to work.
 */
using Coaster.Engine.UI;
using Coaster.Game.Online;
using Coaster.Game.Widgets;
using Coaster.Tests.Online;
using Coaster.Tests.Online.RideService;
using static Coaster.Tests.Widgets.WidgetWorld;

namespace Coaster.Tests.Widgets;

public class FollowButtonTests
{
    /// <summary>Two players: the first's id, and the second signed in and looking at a follow button.</summary>
    private static async Task<(CloudWorld w, string ada, UIFollowButton button)> TwoPlayers(bool synchronous = true)
    {
        var w = await SignedIn(synchronous);
        // Read before the device changes, since Me then stands for the second player.
        string ada = Me;
        w.NewDevice();
        Screen(w);
        w.WuxoSignIn();
        var button = UIFollowButton.Create(ScreenRoot);
        button.park = new WUXO_PARK { userId = ada, parkName = "Ada's Park" };
        w.Host.Step();
        return (w, ada, button);
    }

    private static (bool interactable, string label) Looks(UIFollowButton b) =>
        (b.GetComponent<Button>()!.interactable, b.GetComponentInChildren<Text>()!.text);

    [Fact]
    public async Task TheButtonWaitsForTheFollowingListThenFollowsAndUnfollows()
    {
        // Answers must not arrive inside the click here, or the "..." label could not be seen.
        var (w, ada, button) = await TwoPlayers(synchronous: false);
        await using var _ = w;
        var driver = new InputDriver(w.Host);
        Assert.Equal((false, "FOLLOW"), Looks(button));

        w.Ok((ok, fail) => WUXO.RefreshFollowingList(ok, fail));
        w.Host.Step();
        Assert.Equal((true, "FOLLOW"), Looks(button));

        driver.Click("FollowButton");
        Assert.Equal((false, "..."), Looks(button));
        Assert.True(w.Host.RunUntilReal(() => Looks(button).label != "...", 20));
        Assert.Equal((true, "UNFOLLOW"), Looks(button));
        Assert.True(button.IsFollowing());

        driver.Click("FollowButton");
        Assert.True(w.Host.RunUntilReal(() => Looks(button).label == "FOLLOW", 20));
        Assert.False(button.IsFollowing());
        // The script payloads that mention following are reduced to one word each. The result
        // shows one request per click, in order; Unfollow is the word tested for, as both kinds
        // pass the filter.
        Assert.Equal(["Follow", "Unfollow"], w.Transport!.JsonOf("runScript").Where(j => j.Contains("follow")).Select(j => j.Contains("Unfollow") ? "Unfollow" : "Follow"));
    }

    [Fact]
    public async Task TheHundredthParkMayBeFollowedButNotTheHundredAndFirst()
    {
        var (w, ada, button) = await TwoPlayers();
        await using var _ = w;
        w.Ok((ok, fail) => WUXO.RefreshFollowingList(ok, fail));
        // 99 parks followed before: stand-ins in the client's list.
        for (int i = 0; i < 99; i++) WUXO.following!.parks.Add(new WUXO_PARK { userId = "someone" + i });
        w.Host.Step();
        // 99 parks are in the list, so this one makes exactly 100, the most allowed.
        button.ClickButton();
        Assert.True(w.Host.RunUntilReal(() => button.IsFollowing(), 20));
        Assert.Equal(100, WUXO.following!.parks.Count);

        var other = UIFollowButton.Create(ScreenRoot, name: "Other");
        other.park = new WUXO_PARK { userId = "another" };
        w.Host.Step();
        // The limit is checked on the client: the next click must raise the toast without sending
        // a call.
        int calls = w.Transport!.Calls.Count;
        other.ClickButton();
        w.Host.StepSeconds(0.5);
        Assert.Equal(calls, w.Transport.Calls.Count);
        Assert.Equal("You can follow max of 100 parks.", LastToast()?.message);
        Assert.False(other.IsFollowing());
    }

    [Fact]
    public async Task TheOwnParksButtonIsNeverInteractable()
    {
        await using var w = await SignedIn();
        var button = UIFollowButton.Create(ScreenRoot);
        button.park = new WUXO_PARK { userId = Me };
        // Loading the list is what enables a button for someone else's park, so a button still
        // blocked afterwards is blocked because the park is the player's own.
        w.Ok((ok, fail) => WUXO.RefreshFollowingList(ok, fail));
        w.Host.StepSeconds(0.5);
        Assert.Equal((false, "FOLLOW"), Looks(button));
    }
}
