/*
 * Drives the ride-service test scene the way a user would: Open loads the scene, and the nested
 * Console clicks buttons by name and reads the texts they change. Replies are synchronous, and a
 * click counts as answered once the status or the earnings panel differs from before. One test
 * follows the ride id through the buttons that need it, the other pages through the earnings panel
 * to its end and through a failed claim.
 */
using Coaster.Engine;
using Coaster.Game;
using Coaster.Game.Composition;
using Coaster.Game.Online;
using Coaster.Game.Online.Test;
using Coaster.Tests.Backend;

namespace Coaster.Tests.Online.RideService;

/// <summary>The developer console driven by clicks through the event system, on the real backend.</summary>
public class WuxoConsoleTests
{
    private sealed class Console(CloudWorld w)
    {
        public readonly InputDriver Input = new(w.Host);
        /// <summary>
        /// Looked up on each access and assumed present, so the scene must be loaded before any
        /// member below is read.
        /// </summary>
        public TestManager Manager => EngineObject.FindObjectOfType<TestManager>()!;
        public string Status => Manager.textStatus!.text;
        public string Id { get => Manager.input!.text; set => Manager.input!.text = value; }
        public bool EarningsShown => Manager.rootEarnings!.activeSelf;
        public string Earnings => Manager.textEarningsInfo!.text;

        /// <summary>Clicks the button and runs frames until the status (or the earnings panel) changes.</summary>
        public void Click(string button, Func<bool>? until = null)
        {
            // The snapshot is taken before the click because a synchronous reply can change the
            // texts within it. Taken afterwards, it would already hold the answer and the wait
            // would time out. A click that leaves all three values as they were needs its own
            // condition in until.
            var (status, shown, info) = (Status, EarningsShown, Earnings);
            Input.Click(button);
            Assert.True(w.Host.RunUntilReal(until ?? (() => Status != status || EarningsShown != shown || Earnings != info), 20), "no answer to " + button);
            w.Host.StepSeconds(0.2);
        }

        /// <summary>Clicks a button that must do nothing: no call goes out and nothing shown changes.</summary>
        public void ClickIdle(string button)
        {
            // Compares the count of calls as well as the status, so a request whose answer shows
            // nothing is caught too.
            var (calls, status) = (w.Transport!.Calls.Count, Status);
            Input.Click(button);
            w.Host.StepSeconds(0.5);
            Assert.Equal((calls, status), (w.Transport.Calls.Count, Status));
        }
    }

    private static Console Open(CloudWorld w)
    {
        CoasterGame.RegisterScenes();
        SceneManager.LoadScene(SceneNames.WuxoTest);
        // Lets the scene run a few frames before the first click or read.
        w.Host.Step(3);
        return new Console(w);
    }

    [Fact]
    public async Task ButtonsThatNeedARideIdWaitForOneAndListsFillIt()
    {
        await using var w = await CloudWorld.Start(TransportKind.InProcess, synchronous: true);
        var c = Open(w);
        Assert.Equal("-", c.Status);
        c.ClickIdle(nameof(TestManager.ClickGetRide));
        c.ClickIdle(nameof(TestManager.ClickGetRTStats));
        c.ClickIdle(nameof(TestManager.ClickBuildUpdate));

        c.Click(nameof(TestManager.ClickSignIn));
        Assert.Equal("SignIn succeeded", c.Status);
        Assert.Equal(("CASH: 45000", "DIAMONDS: 10", "LEVEL: 1"), (c.Manager.textCash!.text, c.Manager.textDiamonds!.text, c.Manager.textLevel!.text));

        c.Click("ClickAddRideBuild");
        var id = c.Id;
        Assert.Equal("Ride Build (" + id + ")", c.Status);
        // The publish paid the 10,000 the random ride reserved.
        Assert.True(w.Host.RunUntilReal(() => c.Manager.textCash!.text == "CASH: 35000", 20), c.Manager.textCash!.text);

        // Emptied so that the id found afterwards can have come from the ride list alone.
        c.Id = "";
        c.Click(nameof(TestManager.ClickGetUserRides));
        Assert.Matches(@"^My Ride \d+\(" + id + @"\); $", c.Status);
        Assert.Equal(id, c.Id);
        c.Click(nameof(TestManager.ClickGetRTStats));
        // The single view is the one the publish itself counts.
        Assert.Equal("Total views: 1\nFav views: 0\nFavs: 0", c.Status);
        c.Click(nameof(TestManager.ClickGetRideData));
        Assert.Matches(@"^My Ride \d+\nDraft: \nBuild: \{\}\n$", c.Status);
        // Saving a draft fills the Draft line and leaves the published build as it was.
        c.Click(nameof(TestManager.ClickSaveDraft));
        Assert.Matches(@"^My Ride \d+\nDraft: \{ data: \d+ \}\nBuild: \{\}\n$", c.Status);
        c.Click(nameof(TestManager.ClickTimeToEarnings));
        // No earnings have been gathered yet, so there is no hour to wait out and the answer is 0.
        Assert.Equal("Time to next collect: \n0", c.Status);
    }

    [Fact]
    public async Task TheEarningsPagerWalksTheGatheredRidesAndClosesAfterTheLastOrAFailure()
    {
        await using var w = await CloudWorld.Start(TransportKind.InProcess, synchronous: true);
        var c = Open(w);
        c.Click(nameof(TestManager.ClickSignIn));
        // Nothing to gather: the panel stays as it was.
        var calls = w.Transport!.Calls.Count;
        // Console.Click would time out here, since nothing visible changes. The test waits for the
        // removeScore call of the gathering instead, then gives the answer time to arrive.
        c.Input.Click(nameof(TestManager.ClickCollectEarnings));
        Assert.True(w.Host.RunUntilReal(() => w.Operations(calls).Contains("removeScore"), 20));
        w.Host.StepSeconds(0.2);
        Assert.False(c.EarningsShown);

        WuxoRideListTests.Publish(w, "Loop");
        WuxoRideListTests.Publish(w, "Drop");
        c.Click(nameof(TestManager.ClickCollectEarnings));
        Assert.True(c.EarningsShown);
        Assert.Matches(@"^1/2\nLoop\nviews: 1\nfavs: 0\nxp: \d+\ncash reward: \d+\n$", c.Earnings);
        var cash = WUXO.cashAmount;
        c.Click(nameof(TestManager.ClickClaimEarnings));
        // Claiming the first ride pays it and moves the pager on, so the header goes from 1/2 to
        // 2/2.
        Assert.Matches(@"^2/2\nDrop\n", c.Earnings);
        Assert.True(WUXO.cashAmount > cash);
        c.Click(nameof(TestManager.ClickClaimEarnings));
        Assert.False(c.EarningsShown);
        // The panel is gone, and so is its button.
        Assert.Throws<InvalidOperationException>(() => InputDriver.Find(nameof(TestManager.ClickClaimEarnings)));

        // Both rides are claimed, yet they can be gathered again: a ride without new views still
        // earns the random extras.
        c.Click(nameof(TestManager.ClickCollectEarnings));
        Assert.True(c.EarningsShown);
        // A claim saves the ride through updateEntity before it pays, so cutting that operation
        // fails the claim on its first step. The panel closes although a second ride is still
        // waiting.
        w.Transport.Offline.Add("updateEntity");
        c.Click(nameof(TestManager.ClickClaimEarnings));
        Assert.False(c.EarningsShown);
        // The failure's message is the backend's error text.
        Assert.Contains("\"reason_code\":90001", c.Status);
    }
}
