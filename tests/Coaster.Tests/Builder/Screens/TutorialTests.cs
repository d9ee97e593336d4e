/*
 * Checks the tutorial and the intro card of the builder scene. TutorialManager holds the steps,
 * decides through CanPress whether a button may be pressed, and moves on when the awaited one is.
 * The tests walk the shipped steps with real clicks up to the published ride, then ask the manager
 * directly about gating, step ids and completion with small made-up steps. The done key has to be
 * set before the scene is built for the tutorial to stay off. The last test follows the intro's
 * running flag over time, after its removal and in VR.
 */
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game;
using Coaster.Game.Builder;
using Coaster.Game.Composition;
using static Coaster.Tests.Builder.Screens.ScreenWorld;

namespace Coaster.Tests.Builder.Screens;

public class TutorialTests
{
    [Fact]
    public async Task TheShippedTutorialHasATextPerHighlightNoStepIdAndLeadsANewPlayerToPublishing()
    {
        await using var w = await SignedIn(tutorial: true);
        var steps = TutorialContent.Steps;
        Assert.Equal(steps.Length, w.Tm.stepData.Length);
        Assert.Equal(w.Tm.objectNames.Length, w.Tm.texts.Length);
        Assert.All(w.Tm.texts, t => Assert.False(string.IsNullOrWhiteSpace(t)));
        // With no id on a step, the button's name alone decides whether a press passes.
        Assert.All(w.Tm.stepData, s => Assert.Equal("", s.id));
        Assert.Equal("SaveView", steps[^1].Button);
        Assert.Equal("Tutorial", w.Bm.GetRideName());
        Assert.Equal(1, w.Count("wux_tutorStart"));
        // Though the player is signed in and past the intro, the tutorial keeps the currency bar
        // hidden, and the strip cannot be scrolled sideways.
        Assert.False(Shown(w.Ui.rootCurrencyManager!.gameObject));
        Assert.False(EngineObject.FindObjectOfType<ScrollRect>()!.horizontal);

        for (int i = 0; i < steps.Length; i++)
        {
            // Each pass of the loop makes one accepted press, so the progress equals the loop
            // index; a refused press must not move it.
            Assert.Equal(i, w.Tm.GetTutorialProgress());
            // The tip needs TextSeconds to appear in full, so its text is compared only after that
            // time and a small margin.
            w.Host.StepSeconds(TutorialManager.TextSeconds + 0.1f);
            // The step's button is on screen, lit by its highlight, and the text says what to do.
            var button = InputDriver.Find(steps[i].Button);
            Assert.True(Shown(TutorialContent.HighlightName(steps[i].Button)), steps[i].Button);
            Assert.Equal(steps[i].Text, w.Tm.txtTutorial!.text);
            // Any other press is refused while this step waits.
            if (i < steps.Length - 1 && steps[i].Button != "ButtonExit") w.Click("ButtonExit");
            // The refused press must not have opened the menu. It may be open only at the last
            // step or while ButtonResume is awaited, since that button belongs to the menu.
            Assert.False(i < steps.Length - 1 && Shown(w.Ui.rootEditMenu) && steps[i].Button != "ButtonResume");
            w.Input.Click(button);
            if (steps[i].Button == "ButtonPreviewRide")
            {
                Assert.Equal(WUXViewMode.Preview, w.Bm.GetViewMode());
                w.Host.StepSeconds(2);
                // During the ride the tip names the one button there is.
                Assert.True(Shown("ButtonStopRide"));
                Assert.Contains("Stop ride", w.Tm.txtTutorial!.text);
                // The ride has to be stopped before the walk can go on, as the other buttons are
                // out of reach during it.
                w.Click("ButtonStopRide");
            }
            // The press at index 14, the fifteenth step, closes the circuit. Adding or removing a
            // step before it shifts this number.
            if (i == 14) Assert.True(w.Bm.IsRideLoopedToStart() && Shown(w.Ui.rootEditMenuTextComplete));
        }

        // Done: marked once, and the ride was published unlisted; pieces built in the tutorial cost nothing.
        Assert.Equal(1, w.Count("wux_tutorComplete"));
        Assert.Equal(1, Preferences.GetInt(TutorialManager.DoneKey));
        Assert.True(w.Reaches(SceneNames.Menu));
        var ride = BuilderManager.GetWUXOutput()!.rideData;
        Assert.Equal(("Tutorial", false), (ride.name, ride.allowListing));
        Assert.Equal(45_000, Coaster.Game.Online.WUXO.cashAmount);
        Assert.Empty(w.Host.Errors);
    }

    [Fact]
    public void TheFirstStepGatesFromTheFirstFrameAndADoneTutorialLetsEveryPressThrough()
    {
        using (var host = Coaster.Tests.Hosting.OfflineHost.Create())
        {
            // The scene is loaded by hand so that the gate can be tested after exactly one frame.
            CoasterGame.RegisterScenes();
            SceneManager.LoadScene(SceneNames.Wux);
            host.Step();
            Assert.False(TutorialManager.CanPress("ButtonBuild"));
            Assert.Equal(0, TutorialManager.Instance!.GetTutorialProgress());
            host.Step();
            Assert.False(TutorialManager.CanPress("ButtonExit"));
            // Asking is not free of effect: tab_turns is the button the first step waits for, so
            // this accepted call itself moves the progress from 0 to 1. The refused calls before
            // it left it at 0.
            Assert.True(TutorialManager.CanPress("tab_turns"));
            Assert.Equal(1, TutorialManager.Instance.GetTutorialProgress());
        }

        using var done = Coaster.Tests.Hosting.OfflineHost.Create();
        Preferences.SetInt(TutorialManager.DoneKey, 1);
        var w = new BuilderWorld(done);
        done.Step(3);
        Assert.False(TutorialManager.Instance!.IsRunning());
        Assert.False(TutorialManager.Instance.enabled);
        // The made-up name shows that a finished tutorial does not check names at all.
        Assert.All(["ButtonBuild", "ButtonExit", "SaveView", "anything"], b => Assert.True(TutorialManager.CanPress(b)));
        Assert.Equal(BuilderManager.DefaultRideName, w.Bm.GetRideName());
    }

    [Fact]
    public void AStepWithAnIdPassesOnlyThatIdAndTheLastStepCompletesOnce()
    {
        using var host = Coaster.Tests.Hosting.OfflineHost.Create();
        var w = new BuilderWorld(host);
        var tm = TutorialManager.Instance!;
        // Replaces the shipped steps. The three arrays belong together by index: step 0 is button
        // A with highlight hA and the text "first", step 1 is B with hB and no text.
        tm.stepData = [new TutorialStepData { buttonName = "A", id = "x" }, new TutorialStepData { buttonName = "B" }];
        tm.objectNames = ["hA", "hB"];
        tm.texts = ["first", ""];
        var a = new GameObject("hA");
        var b1 = new GameObject("hB");
        var b2 = new GameObject("hB");
        TutorialManager.RegisterHighlight(a);
        TutorialManager.RegisterHighlight(b1);
        // The order of registration matters: b2 comes after b1 under the same name and takes its
        // place.
        TutorialManager.RegisterHighlight(b2);
        host.StepSeconds(TutorialManager.TextSeconds + 0.1f);
        Assert.True(a.activeSelf);
        Assert.True(tm.panelInfo!.activeSelf);

        // A missing id and a wrong one are both refused and leave the step waiting; only "x"
        // passes and leads on to step B.
        Assert.False(tm.CanPressButton("A"));
        Assert.False(tm.CanPressButton("A", "y"));
        Assert.True(tm.CanPressButton("A", "x"));
        // Highlights and the text panel follow the new step on the next frame, not within the
        // call.
        host.Step();
        // Of two highlights under one name, the later one is the tutorial's.
        Assert.False(a.activeSelf);
        Assert.True(b2.activeSelf);
        Assert.True(b1.activeSelf);
        // The second step's text is empty, so the panel is hidden rather than shown blank.
        Assert.False(tm.panelInfo.activeSelf);

        Assert.True(tm.CanPressButton("B"));
        Assert.False(tm.IsRunning());
        Assert.True(tm.IsMarkedAsComplete());
        // After completion the same press still passes, but it must not report the completion
        // again, as the single event below shows.
        Assert.True(tm.CanPressButton("B"));
        host.Step(3);
        Assert.Single(w.Analytics("wux_tutorComplete"));
        // Only b2 is switched off at the end, which tells it apart from b1: both were active
        // during the step.
        Assert.False(b2.activeSelf);
        Assert.Equal("", tm.txtTutorial!.text);
    }

    [Fact]
    public async Task TheIntroShowsForThreeSecondsOnTheFlatScreenAndNeverInVr()
    {
        await using (var w = Offline(pastIntro: false))
        {
            var intro = EngineObject.FindObjectOfType<UIWUXIntro>()!;
            w.Host.Step();
            Assert.True(UIWUXIntro.intoRunning);
            Assert.True(Shown(intro.rootIntro));
            // Checks both sides of the limit: 0.3 seconds before the end the card is still up, and
            // 0.5 seconds later it is gone.
            w.Host.StepSeconds(UIWUXIntro.Seconds - 0.3f);
            Assert.True(UIWUXIntro.intoRunning);
            w.Host.StepSeconds(0.5f);
            Assert.False(UIWUXIntro.intoRunning);
            Assert.False(Shown(intro.rootIntro));
        }

        await using (var w = Offline(pastIntro: false))
        {
            w.Host.Step();
            var intro = EngineObject.FindObjectOfType<UIWUXIntro>()!;
            Assert.True(UIWUXIntro.intoRunning);
            // Taken away by the builder for a download: the flag goes with it.
            EngineObject.Destroy(intro.gameObject);
            // The flag is static and would outlive the destroyed object, leaving the intro marked
            // as running; one frame is enough to clear it.
            w.Host.Step();
            Assert.False(UIWUXIntro.intoRunning);
        }

        await using var vr = OfflineInVr();
        Assert.False(UIWUXIntro.intoRunning);
        // The search includes inactive objects, so the card is found even if it is switched off in
        // VR.
        Assert.False(Shown(EngineObject.FindObjectOfType<UIWUXIntro>(includeInactive: true)!.rootIntro));
    }
}
