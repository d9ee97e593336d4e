/*
 * Plays the quick survey through real launches of the game, with preferences kept in a file so
 * that an answer can outlive a launch. Launch can plant a stored answer, boots to the start scene
 * and then loads a scene holding only the survey. The tests read the toggles, the thanks panel,
 * the preference and the analytics events. Answers are zero-based indexes, so SurveyOption2 goes
 * with HouseAnswers[1].
 */
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Widgets;
using Coaster.Tests.Framework;

namespace Coaster.Tests.Widgets;

public class QuickSurveyTests
{
    private const string SurveyScene = "survey-scene";

    /// <summary>One launch of the game on <paramref name="dataDir"/> (file preferences), showing the survey.</summary>
    private static GameLaunch Launch(string dataDir, int? stored = null)
    {
        // Preferences live under dataDir, so a second launch on the same directory sees what the
        // first one stored.
        var game = new GameLaunch(dataDir: dataDir, filePreferences: true);
        if (stored is { } value)
        {
            // Planted before the boot, so the value is already there when the survey is created.
            Preferences.SetInt("survey1", value);
            Preferences.Save();
        }
        SceneManager.Register(new Coaster.Tests.VrInput.BuiltScene(SurveyScene, () =>
        {
            // The event system is needed for the driver's clicks to reach the toggles.
            var canvas = UIFactory.Canvas("Canvas");
            UIFactory.EventSystem();
            QuickSurvey.Create(UILayout.Column(canvas.transform, 8, new RectOffset(20, 20, 20, 20)));
        }));
        game.Boot().RunToStartScene();
        SceneManager.LoadScene(SurveyScene);
        game.Host.Step(3);
        return game;
    }

    /// <summary>
    /// Looked up on each use, so it finds the survey of whichever launch is running.
    /// </summary>
    private static QuickSurvey Survey => EngineObject.FindObjectOfType<QuickSurvey>()!;
    private static bool[] On => [Survey.option1!.isOn, Survey.option2!.isOn, Survey.option3!.isOn];
    private static bool Thanks => Survey.activeWhenDone!.activeSelf;

    private static List<(string id, string option)> Reported(GameLaunch g) =>
        g.Analytics.Events.Where(e => e.Name == "quickSurvey").Select(e => ((string)e.Data["surveyID"], (string)e.Data["option"])).ToList();

    [Fact]
    public void AChoiceIsReportedEachTimeAndRestoredSilentlyOnTheNextLaunch()
    {
        var dir = Directory.CreateTempSubdirectory("coaster-survey-").FullName;
        // The first launch is disposed at the end of this block, before the next one opens the
        // same directory.
        using (var game = Launch(dir))
        {
            Assert.Equal([false, false, false], On);
            Assert.False(Thanks);
            // The fallback of 99 would come back if the key were missing, so this shows that
            // NoAnswer was actually written.
            Assert.Equal(QuickSurvey.NoAnswer, Preferences.GetInt("survey1", 99));
            Assert.Empty(Reported(game));
            Assert.Equal(QuickSurvey.HouseQuestion, Survey.txtQuestion!.text);
            Assert.Equal(QuickSurvey.HouseAnswers[1], Survey.option2!.GetComponentInChildren<Text>()!.text);

            var driver = new InputDriver(game.Host);
            driver.Click("SurveyOption2");
            Assert.Equal([false, true, false], On);
            Assert.True(Thanks);
            Assert.Equal([("survey1", QuickSurvey.HouseAnswers[1])], Reported(game));
            // The same answer again: reported again, still on.
            driver.Click("SurveyOption2");
            Assert.Equal([false, true, false], On);
            driver.Click("SurveyOption3");
            Assert.Equal([false, false, true], On);
            Assert.Equal([QuickSurvey.HouseAnswers[1], QuickSurvey.HouseAnswers[1], QuickSurvey.HouseAnswers[2]], Reported(game).Select(r => r.option));
        }
        using (var next = Launch(dir))
        {
            Assert.Equal([false, false, true], On);
            Assert.True(Thanks);
            // Turning the stored toggle on during start-up must not count as an answer, or each
            // launch would report it again.
            Assert.Empty(Reported(next));
        }
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-2)]
    [InlineData(int.MaxValue)]
    public void AStoredValueOutsideTheAnswersReadsAsNoneAndIsOverwritten(int stored)
    {
        var dir = Directory.CreateTempSubdirectory("coaster-survey-").FullName;
        // The value 3 is the nearest miss above, as the three answers have indexes 0 to 2. The
        // survey must replace it in the preference as well as ignore it.
        using var game = Launch(dir, stored);
        Assert.Equal([false, false, false], On);
        Assert.False(Thanks);
        Assert.Equal(QuickSurvey.NoAnswer, Preferences.GetInt("survey1", 99));
    }

    [Theory]
    [InlineData(0, "Building my own rides")]
    [InlineData(2, "Earning and growing my park")]
    [InlineData(3, "")]
    [InlineData(-1, "")]
    public void TheLabelOfAnOptionIsItsTextOrNothing(int option, string label)
    {
        // No scene or launch is needed: the label comes from the option texts set here, and an
        // index outside 0 to 2 gives an empty string.
        using var host = new HeadlessHost();
        var survey = new GameObject("s").AddComponent<QuickSurvey>();
        (survey.optionText1, survey.optionText2, survey.optionText3) = (QuickSurvey.HouseAnswers[0], QuickSurvey.HouseAnswers[1], QuickSurvey.HouseAnswers[2]);
        Assert.Equal(label, survey.GetSelectedOptionLabel(option));
    }
}
