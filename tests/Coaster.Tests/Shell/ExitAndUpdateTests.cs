/*
 * Covers the ways out of the game: leaving VR, the exit menu with its ads and edition line, and
 * the update scene. Most tests start from AtMenu, which boots a game with chosen settings and
 * waits for the menu, then load a scene or send input and step the host until the next scene
 * appears. Results are read from the current scene, the active panels, the recorded events and the
 * platform's list of opened addresses. The events add up over a test, so later counts include
 * earlier steps.
 */
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game;
using Coaster.Game.Ads;
using Coaster.Game.Framework;
using Coaster.Game.Shell;
using Coaster.Tests.Framework;
using Newtonsoft.Json.Linq;

namespace Coaster.Tests.Shell;

public class ExitAndUpdateTests
{
    /// <summary>
    /// Settings are passed in because they must be in place before boot. The extra steps let the
    /// menu run before a test sends input. The caller disposes the world.
    /// </summary>
    private static ShellWorld AtMenu(Action<JObject, JObject>? settings = null)
    {
        var w = new ShellWorld(settings: settings);
        // Agreed before, so the menu's consent dialog stays shut.
        qvPrivacy.SetConsent(qvPrivacy.TOPIC_BASIC, true);
        w.Boot();
        w.RunUntilScene(SceneNames.Menu);
        w.Host.Step(2);
        return w;
    }

    // Only exactly "true" passes the ad policy (with experience ads on, the experience-ad scene comes first).
    [Theory]
    [InlineData("true", SceneNames.ExperienceAd)]
    [InlineData("TRUE", SceneNames.Menu)]
    [InlineData("false", SceneNames.Menu)]
    [InlineData("", SceneNames.Menu)]
    public void LeavingVrWaitsOnePointSevenSecondsThenGoesToTheMenu(string interstitial, string next)
    {
        // Without experience ads, a passed policy and a refused one would both end in the menu,
        // and the rows could not be told apart.
        using var w = AtMenu((_, p) => p["enableExperienceAds"] = true);
        Settings.onlineSettings["interstitialOnExitVR"] = interstitial;
        SceneManager.LoadScene(SceneNames.ExitVr);
        double start = w.LoadedAt(SceneNames.ExitVr);
        // The five-second limit only stops a hang; the delay itself is measured below from the two
        // load times, within 0.05 seconds of 1.7.
        Assert.True(w.Game.RunUntil(() => w.Scene != SceneNames.ExitVr, 5));
        Assert.Equal(next, w.Scene);
        Assert.InRange(w.LoadedAt(next) - start, 1.7 - 0.05, 1.7 + 0.05);
    }

    [Fact]
    public void WithAdsOffTheExitMenusAdHoldersAreHiddenBeforeItsFirstFrame()
    {
        using var w = AtMenu((_, p) => p["flags"] = new JArray(AdService.NoAdsFlag));
        SceneManager.LoadScene(SceneNames.ExitMenu);
        // There is no step between the load and this check, so the ad holders must already be
        // hidden by the load itself.
        var manager = EngineObject.FindObjectOfType<ExitMenuManager>()!;
        Assert.Equal((false, false), (manager.rootCornerAd!.activeSelf, manager.rootTileAd!.activeSelf));
        Assert.Single(w.Events("exit-menu"));
    }

    // Escape in the menu asks; Cancel or Back returns; Exit quits.
    [Fact]
    public void TheMenusBackAsksWhetherToQuitAndCancelOrBackReturns()
    {
        using var w = AtMenu();
        var input = new InputDriver(w.Host);
        input.PressKey(KeyCode.Escape);
        w.RunUntilScene(SceneNames.ExitMenu, 1);
        var manager = EngineObject.FindObjectOfType<ExitMenuManager>()!;
        // With no flag set, both ad holders stay visible, the opposite of the test above.
        Assert.True(manager.rootCornerAd!.activeSelf && manager.rootTileAd!.activeSelf);
        w.Host.Step(2);
        input.Click(ExitMenuScene.CancelButton);
        w.RunUntilScene(SceneNames.Menu, 1);
        Assert.Single(w.Events("exit-menu-cancel"));

        w.Host.Step(2);
        input.PressKey(KeyCode.Escape);
        w.RunUntilScene(SceneNames.ExitMenu, 1);
        w.Host.Step(2);
        // Back inside the exit menu counts as a cancel, so the event count goes from one to two.
        input.PressKey(KeyCode.Escape);
        w.RunUntilScene(SceneNames.Menu, 1);
        Assert.Equal(2, w.Events("exit-menu-cancel").Count());

        w.Host.Step(2);
        input.PressKey(KeyCode.Escape);
        w.RunUntilScene(SceneNames.ExitMenu, 1);
        w.Host.Step(2);
        input.Click(ExitMenuScene.ExitButton);
        // The click is followed by one step, after which the quit request must be there.
        w.Host.Step();
        Assert.True(w.Host.Engine.QuitRequested);
        Assert.Single(w.Events("exit-menu-quit"));
    }

    [Theory]
    [InlineData(false, "NotWUX2,Zorvane", ExitMenuScene.OtherEditionLine)]
    [InlineData(true, "WUX2,NotZorvane", ExitMenuScene.EditionLine)]
    public void TheEditionBranchRaisesOnePairInOrder(bool wux2, string order, string line)
    {
        // The flag alone picks the branch: with it WUX2 and NotZorvane are raised, without it
        // NotWUX2 and Zorvane.
        using var w = AtMenu((_, p) => p["flags"] = wux2 ? new JArray(EditionBranch.EditionFlag) : new JArray());
        var seen = new List<string>();
        var branch = new GameObject("branch").AddComponent<EditionBranch>();
        branch.OnWUX2.AddListener(() => seen.Add("WUX2"));
        branch.OnZorvane.AddListener(() => seen.Add("Zorvane"));
        branch.OnNotWUX2.AddListener(() => seen.Add("NotWUX2"));
        branch.OnNotZorvane.AddListener(() => seen.Add("NotZorvane"));
        // The listeners are added before this step, because the events are raised once the new
        // component gets to run.
        w.Host.Step();
        // Joining the names checks the order as well, and shows that neither event of the other
        // pair was raised.
        Assert.Equal(order, string.Join(",", seen));

        SceneManager.LoadScene(SceneNames.ExitMenu);
        w.Host.Step();
        // Inactive lines are filtered out, since both may exist in the scene while just one is
        // shown.
        var shown = EngineObject.FindObjectsOfType<Text>().Where(t => t.gameObject.activeInHierarchy).Select(t => t.text).ToList();
        Assert.Single(shown, t => t is ExitMenuScene.EditionLine or ExitMenuScene.OtherEditionLine);
        Assert.Contains(line, shown);
    }

    // The store address comes from the online settings: a web address opens, anything else is refused.
    [Fact]
    public void TheUpdateSceneShowsOnePanelAndOpensOnlyAWebAddress()
    {
        using var w = AtMenu();
        var input = new InputDriver(w.Host);
        // True asks for the required panel and false for the recommended one; the address is the
        // one the update button will open.
        UpdateAppManager.OpenUpdateManager(true, "https://example.com/update");
        w.RunUntilScene(SceneNames.UpdateApp, 1);
        var manager = EngineObject.FindObjectOfType<UpdateAppManager>()!;
        w.Host.Step(2);
        Assert.Equal((true, false), (manager.rootRequired!.activeSelf, manager.rootRecommended!.activeSelf));
        Assert.Single(w.Events("request-app-update"));
        input.Click(UpdateAppScene.UpdateButton);
        w.Host.Step();
        Assert.Equal(["https://example.com/update"], w.Host.Engine.Platform.OpenedUrls);
        // Opening the store address does not leave the scene.
        Assert.Equal(SceneNames.UpdateApp, w.Scene);

        UpdateAppManager.OpenUpdateManager(false, "file:///etc/passwd");
        // The update scene is already current, so waiting for its name would return at once. Fixed
        // steps give the reload time to happen, and the manager must be looked up again because
        // the old one goes with the old scene.
        w.Host.Step(3);
        manager = EngineObject.FindObjectOfType<UpdateAppManager>()!;
        Assert.Equal((false, true), (manager.rootRequired!.activeSelf, manager.rootRecommended!.activeSelf));
        manager.ClickUpdate();
        // The list still holds just the first address, so the file address was not opened.
        Assert.Single(w.Host.Engine.Platform.OpenedUrls);
        Assert.Contains(w.Game.Warnings, m => m.StartsWith("Refused to open address", StringComparison.Ordinal));
        input.Click(UpdateAppScene.SkipButton);
        w.RunUntilScene(SceneNames.Menu, 1);
        Assert.Single(w.Events("app-update-skip"));
        // One event comes from the button and one from the direct call, so a refused address is
        // still recorded as selected.
        Assert.Equal(2, w.Events("app-update-selected").Count());
    }

    [Fact]
    public void EscapeOnTheUpdateSceneQuits()
    {
        using var w = AtMenu();
        UpdateAppManager.OpenUpdateManager(false, "https://example.com/update");
        w.Host.Step(3);
        new InputDriver(w.Host).PressKey(KeyCode.Escape);
        // Escape quits here even though the update is only recommended, where the skip button
        // would lead to the menu.
        w.Host.Step(2);
        Assert.True(w.Host.Engine.QuitRequested);
    }
}
