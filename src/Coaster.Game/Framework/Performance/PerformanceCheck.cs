/*
 * Measures the mean frame rate over checkDuration seconds with the test scenery on, then stores
 * the rate, its group and a done flag in static fields. Start or a direct call to StartTest
 * launches the Test coroutine, which changes the quality level and scenery for the run and puts
 * them back. PerformanceSettings hands the group on to PerformanceObject, and
 * LightPeformanceModifier reads the rate.
 */
using System.Collections;
using System.Globalization;
using Coaster.Engine;
using PerformanceGroup = Coaster.Game.Framework.PerformanceSettings.PerformanceGroup;

namespace Coaster.Game.Framework;

/// <summary>
/// Sorts the device into a performance group by the average frame rate, on unscaled time, while
/// the test scenery is shown. The result holds for the whole process.
/// </summary>
public sealed class PerformanceCheck : Behaviour
{
    public bool startOnStart = true;
    /// <summary>Quality level during the test; negative leaves it alone.</summary>
    public int qualitySettings = -1;
    public float checkDuration = 4f;
    public GameObject? rootTestScenery;
    /// <summary>
    /// GroupFor tests this limit first, so it must not lie below fpsMedium. With 28 and 20, a rate
    /// of 28 is HighEnd, 27.9 is Medium and 19.9 is LowEnd.
    /// </summary>
    public float fpsHigh = 28f;
    public float fpsMedium = 20f;
    public TextLabel? debugResult;
    public bool running;

    /// <summary>
    /// Until a test ends the group reads HighEnd while the rate reads -1, so props are at their
    /// fullest but a light with the default limit of 10 loses its shadows.
    /// </summary>
    public static PerformanceGroup result_group = PerformanceGroup.HighEnd;
    public static float result_averageFPS = -1f;
    public static bool result_done;

    [ResetOnNewProcess]
    internal static void ResetProcess()
    {
        result_group = PerformanceGroup.HighEnd;
        result_averageFPS = -1f;
        result_done = false;
    }

    protected override void Start()
    {
        if (startOnStart) StartTest();
    }

    /// <summary>Runs one measurement; a call while one runs does nothing, so the first one's result stands.</summary>
    public void StartTest()
    {
        if (running) return;
        StartCoroutine(Test());
    }

    public bool IsRunning() => running;

    public static int GetRecommendedPropCount() => result_group switch
    {
        PerformanceGroup.LowEnd => 2,
        PerformanceGroup.Medium => 6,
        _ => 22,
    };

    /// <summary>The group an average frame rate falls in.</summary>
    public PerformanceGroup GroupFor(float fps) => fps >= fpsHigh ? PerformanceGroup.HighEnd : fps >= fpsMedium ? PerformanceGroup.Medium : PerformanceGroup.LowEnd;

    private IEnumerator Test()
    {
        if (QvApi.Settings.GetVariable("debugFPS", "false") == "true")
        {
            if (debugResult != null) debugResult.gameObject.SetActive(true);
        }
        else debugResult = null;

        running = true;
        int previousQuality = QualitySettings.GetQualityLevel();
        if (qualitySettings >= 0) QualitySettings.SetQualityLevel(qualitySettings, true);
        yield return new WaitForEndOfFrame();

        int frames = 0;
        float elapsed = 0f, fps = 0f, remaining = checkDuration;
        if (rootTestScenery != null) rootTestScenery.SetActive(true);
        while (remaining > 0f)
        {
            frames++;
            elapsed += Time.unscaledDeltaTime;
            // This is the mean since the test began, not the latest frame's rate: 100 frames in 4
            // seconds give 25. A duration of zero or less skips the loop and leaves 0, which is
            // LowEnd.
            fps = elapsed > 0f ? frames / elapsed : 0f;
            remaining -= Time.unscaledDeltaTime;
            if (debugResult != null) debugResult.text = Math.Round(fps, 1).ToString("0.0", CultureInfo.InvariantCulture) + " FPS";
            yield return new WaitForEndOfFrame();
        }

        // No yield follows, so the results, the restored quality and the cleared running flag all
        // arrive in one step.
        result_averageFPS = fps;
        result_group = GroupFor(fps);
        result_done = true;
        if (rootTestScenery != null) rootTestScenery.SetActive(false);
        if (qualitySettings >= 0) QualitySettings.SetQualityLevel(previousQuality, true);

        var analytics = QvApi.Analytics;
        if (analytics != null)
        {
            analytics.TrackUserProperty("performance_group", result_group.ToString().ToLowerInvariant());
            // The cast cuts the fraction off, so 27.9 is reported as 27.
            analytics.TrackUserProperty("performance_fps", ((int)fps).ToString(CultureInfo.InvariantCulture));
        }
        running = false;
    }
}
