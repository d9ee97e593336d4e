/*
 * Checks how the measured frame rate sorts a device into a performance group, and how scenery
 * variants, lamp shadows and the fps logger act on the rate. Each test makes its own
 * FrameworkWorld first, adds components to game objects, then steps the host so that they run with
 * a chosen frame time. The check publishes its outcome in static members (result_averageFPS,
 * result_group, result_done), and the variant and shadow tests write those directly instead of
 * running a measurement. Values on a component are therefore set before the first step or before
 * StartTest.
 */
using Coaster.Engine;
using Coaster.Game.Framework;
using Coaster.Game.Platform;
using Coaster.Tests.Framework;
using PerformanceGroup = Coaster.Game.Framework.PerformanceSettings.PerformanceGroup;

namespace Coaster.Tests.FrameworkServices;

public class PerformanceTests
{
    /// <summary>
    /// Sets the frame time for the whole world, not just for this check, so anything else stepped
    /// in that world runs at the same rate. Automatic start is turned off, which leaves the moment
    /// of StartTest to the test. A quality of -1 leaves the quality level alone; 0 or more is the
    /// level used during the run.
    /// </summary>
    private static PerformanceCheck MakeCheck(FrameworkWorld world, double frameSeconds, int quality = -1)
    {
        world.Host.FrameSeconds = frameSeconds;
        var go = new GameObject("PerformanceCheck");
        var check = go.AddComponent<PerformanceCheck>();
        check.startOnStart = false;
        check.qualitySettings = quality;
        check.rootTestScenery = PerformanceTestScenery.Build(go.transform);
        return check;
    }

    /// <summary>
    /// Both thresholds are inclusive: 28.0 is already HighEnd while 27.99 falls to Medium, and 20.0
    /// is still Medium while 19.9 falls to LowEnd. GroupFor is asked directly and the host is not
    /// stepped, so the 1/60 frame time has no influence on the result.
    /// </summary>
    [Theory]
    [InlineData(28.0f, PerformanceGroup.HighEnd)]
    [InlineData(27.99f, PerformanceGroup.Medium)]
    [InlineData(20.0f, PerformanceGroup.Medium)]
    [InlineData(19.9f, PerformanceGroup.LowEnd)]
    public void TheDefaultThresholdsCountFromTheirRate(float fps, PerformanceGroup group)
    {
        using var world = new FrameworkWorld();
        Assert.Equal(group, MakeCheck(world, 1.0 / 60).GroupFor(fps));
    }

    // Frame times a float holds exactly, so the measured average lands on the threshold itself.
    [Theory]
    [InlineData(1.0 / 32.0, 32f, 16f, PerformanceGroup.HighEnd, 22)]
    [InlineData(1.0 / 16.0, 32f, 16f, PerformanceGroup.Medium, 6)]
    [InlineData(1.0 / 8.0, 32f, 16f, PerformanceGroup.LowEnd, 2)]
    public void TheAverageFrameRateSortsTheDevice(double frameSeconds, float high, float medium, PerformanceGroup group, int props)
    {
        using var world = new FrameworkWorld();
        // Before a run the average is -1, yet the recommended count is already 22, the same as for
        // a HighEnd device. An unmeasured device is thus given the full number of props.
        Assert.Equal(22, PerformanceCheck.GetRecommendedPropCount());
        Assert.Equal(-1f, PerformanceCheck.result_averageFPS);
        var check = MakeCheck(world, frameSeconds);
        // With thresholds of 32 and 16, frames of 1/32 s give 32 fps and reach HighEnd, 1/16 s
        // gives 16 and just reaches Medium, and 1/8 s gives 8 and ends in LowEnd.
        check.fpsHigh = high;
        check.fpsMedium = medium;
        // Unscaled time: a slowed game clock changes nothing.
        Time.timeScale = 0.25f;
        check.StartTest();
        Assert.True(check.IsRunning());
        world.Host.Step();
        Assert.True(check.rootTestScenery!.activeSelf);
        // The limit makes a check that does not finish fail the assertion instead of hanging the
        // test. The test scenery is visible during the run and must be hidden again once it ends.
        Assert.True(world.Host.RunUntil(() => !check.IsRunning(), 1000));
        Assert.False(check.rootTestScenery.activeSelf);
        Assert.True(PerformanceCheck.result_done);
        Assert.Equal(1.0 / frameSeconds, PerformanceCheck.result_averageFPS, 2);
        Assert.Equal(group, PerformanceSettings.group);
        Assert.Equal(props, PerformanceCheck.GetRecommendedPropCount());
    }

    [Fact]
    public void ASecondStartWhileRunningIsIgnoredAndALaterRunMeasuresTheFullDurationAgain()
    {
        using var world = new FrameworkWorld();
        var check = MakeCheck(world, 0.1, quality: 0);
        check.checkDuration = 2f;
        // Level 2 is what a fresh world starts with, so it is the level the check has to put back
        // after running at level 0.
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        double started = world.Host.Clock.Now;
        check.StartTest();
        // No step lies between StartTest and this line: the level changes within the call itself,
        // so the first measured frame already runs at the requested quality.
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        world.Host.StepSeconds(1);
        check.StartTest();
        Assert.True(world.Host.RunUntil(() => !check.IsRunning(), 100));
        // The time counts from the first StartTest. Had the second call, one second in, restarted
        // the measurement, the run would end near 3.0 s and miss this range; the slack above 2.0
        // covers a couple of 0.1 s frames.
        Assert.InRange(world.Host.Clock.Now - started, 2.0, 2.25);
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        world.Host.Step(5);
        Assert.False(check.IsRunning(), "the ignored call left nothing running");

        // The new run must again last two seconds. Elapsed time carried over from the first run
        // would end it early and fall below the range.
        started = world.Host.Clock.Now;
        check.StartTest();
        Assert.True(world.Host.RunUntil(() => !check.IsRunning(), 100));
        Assert.InRange(world.Host.Clock.Now - started, 2.0, 2.25);
    }

    [Fact]
    public void WithTheQualityLeftAloneTheLevelIsNeverTouched()
    {
        using var world = new FrameworkWorld();
        // Level 1 differs from the fresh world's 2, so a check that wrongly restored a default
        // would be noticed.
        QualitySettings.SetQualityLevel(1);
        var check = MakeCheck(world, 0.1);
        check.checkDuration = 0.5f;
        check.StartTest();
        Assert.Equal(1, QualitySettings.GetQualityLevel());
        Assert.True(world.Host.RunUntil(() => !check.IsRunning(), 100));
        Assert.Equal(1, QualitySettings.GetQualityLevel());
    }

    /// <summary>
    /// An unavailable group switches off the whole object, as in the first row. A group that is
    /// available but has no root, as in the third row, leaves the object active with no variant
    /// shown.
    /// </summary>
    [Theory]
    [InlineData(PerformanceGroup.Medium, false, true, "none", false)]
    [InlineData(PerformanceGroup.Medium, true, true, "medium", true)]
    [InlineData(PerformanceGroup.HighEnd, true, false, "none", true)]
    [InlineData(PerformanceGroup.LowEnd, true, true, "low", true)]
    public void ObjectsShowTheirVariantForTheGroup(PerformanceGroup group, bool mediumAvailable, bool withHighRoot, string shown, bool objectActive)
    {
        using var world = new FrameworkWorld();
        PerformanceCheck.result_group = group;
        var go = new GameObject("stand");
        var po = go.AddComponent<PerformanceObject>();
        GameObject Root(string n) { var r = new GameObject(n); r.transform.SetParent(go.transform, false); return r; }
        po.rootHighEnd = withHighRoot ? Root("high") : null;
        po.rootMedium = Root("medium");
        po.rootLowEnd = Root("low");
        po.availableMedium = mediumAvailable;
        world.Host.Step();
        Assert.Equal(objectActive, go.activeSelf);
        // activeSelf reads a root's own flag, whatever its parent's state. So "none" in the first
        // row means that the roots themselves were switched off, not merely hidden by the inactive
        // parent.
        var active = new[] { po.rootHighEnd, po.rootMedium, po.rootLowEnd }.Where(r => r != null && r.activeSelf).Select(r => r!.name).ToArray();
        Assert.Equal(shown == "none" ? Array.Empty<string>() : new[] { shown }, active);
    }

    /// <summary>
    /// The limit of 10 is inclusive. The unmeasured value -1 lies below it and is not treated
    /// specially, so shadows are dropped until a rate has been measured.
    /// </summary>
    [Theory]
    [InlineData(-1f, LightShadows.None)]
    [InlineData(9.5f, LightShadows.None)]
    [InlineData(10f, LightShadows.Soft)]
    public void LightsDropShadowsBelowTheirRate(float measured, LightShadows after)
    {
        using var world = new FrameworkWorld();
        PerformanceCheck.result_averageFPS = measured;
        var go = new GameObject("lamp");
        go.AddComponent<Light>().shadows = LightShadows.Soft;
        go.AddComponent<LightPeformanceModifier>();
        world.Host.Step();
        Assert.Equal(after, go.GetComponent<Light>()!.shadows);
        // What the renderer draws follows: no shadow map for a light that dropped its shadows.
        Assert.Equal(after, go.GetComponent<Light>()!.renderedShadows);
    }

    [Theory]
    [InlineData(100, false)]
    [InlineData(101, true)]
    public void TheLoggerReportsOnlyAfterMoreThanAHundredFrames(int frames, bool sent)
    {
        using var world = new FrameworkWorld();
        world.Host.FrameSeconds = 1.0 / 40.0;
        var logger = new GameObject("fps").AddComponent<PerformanceLogger>();
        world.Host.Step(frames);
        Assert.Equal(frames, logger.frameCount);
        // Counted just before the logger is destroyed, so that Skip leaves only events sent by its
        // teardown. At 1/40 s per frame the reported rate is 40.
        int before = world.Game.Analytics.Events.Count(e => e.Name == "wux_fps");
        EngineObject.Destroy(logger.gameObject);
        world.Host.Step();
        var events = world.Game.Analytics.Events.Where(e => e.Name == "wux_fps").Skip(before).ToArray();
        Assert.Equal(sent ? 1 : 0, events.Length);
        if (sent)
        {
            Assert.Equal(40, events[0].Data["fps"]);
            Assert.Contains("FPS Log -> 40", world.Host.Log.Select(l => l.Message));
        }
    }

    [Fact]
    public void WithDebugFpsOnTheRateShowsWithOneDecimalInEveryCulture()
    {
        // German formatting would write "27,5", so the expected point proves that the text does
        // not follow the current culture.
        using var culture = new CultureScope("de-DE");
        using var world = new FrameworkWorld();
        Coaster.Game.Framework.Settings.onlineSettings["debugFPS"] = "true";
        world.Host.FrameSeconds = 1.0 / 27.5;
        var go = new GameObject("fps");
        var label = new GameObject("text").AddComponent<TextLabel>();
        // The label starts hidden, which makes the logger responsible for showing it when the
        // debug setting is on.
        label.gameObject.SetActive(false);
        var logger = go.AddComponent<PerformanceLogger>();
        logger.txtFps = label;
        var check = MakeCheck(world, 1.0 / 27.5);
        check.debugResult = new GameObject("debug").AddComponent<TextLabel>();
        check.StartTest();
        world.Host.Step(30);
        Assert.True(label.gameObject.activeSelf);
        Assert.Equal("27.5 FPS", label.text);
        Assert.Equal("27.5 FPS", check.debugResult.text);
    }

    [Fact]
    public void WithDebugFpsOffNothingIsShown()
    {
        using var world = new FrameworkWorld();
        var label = new GameObject("text").AddComponent<TextLabel>();
        label.gameObject.SetActive(false);
        var logger = new GameObject("fps").AddComponent<PerformanceLogger>();
        logger.txtFps = label;
        world.Host.Step(5);
        // With the setting off the logger also lets go of its label reference, while the label
        // object stays hidden and its text empty.
        Assert.Null(logger.txtFps);
        Assert.False(label.gameObject.activeSelf);
        Assert.Equal("", label.text);
    }
}
