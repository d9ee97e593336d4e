using System.Collections;
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Framework;

namespace Coaster.Game.Ads;

/// <summary>
/// The component of the scene "experience-ad", and the static entry that starts the transition:
/// an interstitial shows there before <see cref="sceneAfterAd"/> loads.
/// </summary>
public sealed class ExperienceAdSceneManager : Behaviour
{
    /// <summary>Real seconds after which the transition moves on although the ad never reported its end.</summary>
    public const float StrandedSeconds = 30f;

#pragma warning disable IDE1006 // named as the framework's design names them
    public GameObject? backgroundSphere;
    public Image? fadeImage;
    public static string sceneAfterAd = "";
    private static bool _preparingVR;
#pragma warning restore IDE1006

    [ResetOnNewProcess]
    internal static void ResetProcess()
    {
        sceneAfterAd = "";
        _preparingVR = false;
        VRPreparations = 0;
    }

    internal static bool PreparingVR => _preparingVR;
    /// <summary>How many VR preparation routines started in this process.</summary>
    internal static int VRPreparations { get; private set; }

    public static void LoadAd(string theSceneAfterAd, bool loadAsync)
    {
        sceneAfterAd = theSceneAfterAd;
        if (loadAsync) SceneManager.LoadSceneAsync(SceneNames.ExperienceAd);
        else SceneManager.LoadScene(SceneNames.ExperienceAd);
    }

    public static bool CheckInterstitialSupport(PrepareExperienceAdMode prepareFor, bool checkForCacheReady) =>
        prepareFor == PrepareExperienceAdMode.Normal && (!checkForCacheReady || QvApi.Ads.HasAd());

    public static void PrepareAd(PrepareExperienceAdMode prepareFor)
    {
        bool vr = QvApi.VR.IsVREnabled();
        if (prepareFor == PrepareExperienceAdMode.Normal || (prepareFor == PrepareExperienceAdMode.Current && !vr))
        {
            QvApi.Ads.CacheAd();
            return;
        }
        if (_preparingVR) return;
        var api = FindObjectOfType<QvApi>();
        if (api == null) return;
        VRPreparations++;
        api.StartCoroutine(PrepareVR());
    }

    private static IEnumerator PrepareVR()
    {
        _preparingVR = true;
        if (!QvApi.Ads.HasVRAd())
        {
            QvApi.Ads.CacheVRAd();
            yield return new WaitForEndOfFrame();
        }
        _preparingVR = false;
    }

    protected override void Start()
    {
        if (string.IsNullOrEmpty(sceneAfterAd))
        {
            // Opened on its own (a developer's --scene): there is nowhere to go on to.
            Debug.LogWarning("[quorvex] the experience-ad scene opened without a scene to go on to");
            return;
        }
        if (fadeImage != null) fadeImage.color = QvApi.Settings.BuildProfile.fadeColor;
        Time.timeScale = 1f;
        var mode = QvApi.VR.IsVREnabled() ? PrepareExperienceAdMode.VR : PrepareExperienceAdMode.Normal;
        if (!CheckInterstitialSupport(mode, true))
        {
            SceneManager.LoadScene(sceneAfterAd);
            return;
        }
        QvApi.Analytics.TrackAdImpression("interstitial", 3, true, null);
        StartCoroutine(Transition());
    }

    private IEnumerator Transition()
    {
        if (backgroundSphere != null) Destroy(backgroundSphere);
        yield return new WaitForEndOfFrame();
        yield return null;
        QvApi.Ads.ShowAd(false);
        float giveUpAt = Time.realtimeSinceStartup + StrandedSeconds;
        yield return new WaitForEndOfFrame();
        yield return null;
        // A lost closed or failed event must not strand the player here.
        while (QvApi.Ads.IsAdActive() && Time.realtimeSinceStartup < giveUpAt)
        {
            yield return new WaitForEndOfFrame();
            yield return null;
        }
        if (QvApi.Ads.IsAdActive()) Debug.LogWarning("[quorvex] the experience ad never reported its end; moving on");
        SceneManager.LoadScene(sceneAfterAd);
    }

    /// <summary>For the scene's own content: fade out, then go on.</summary>
    public void FadeOutAndExit() => StartCoroutine(FadeOut());

    private IEnumerator FadeOut()
    {
        yield return new WaitForEndOfFrame();
        if (QvApi.VR.IsVRSystem("daydream")) QvApi.VR.EnableReticle(false);
        var color = fadeImage != null ? fadeImage.color : Color.black;
        yield return null;
        while (color.a < 1f)
        {
            color.a = MathF.Min(1f, color.a + 0.6f * Time.deltaTime);
            if (fadeImage != null) fadeImage.color = color;
            yield return null;
        }
        SceneManager.LoadScene(sceneAfterAd);
    }
}
