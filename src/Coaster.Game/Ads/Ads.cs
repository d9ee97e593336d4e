/*
 * Chooses which ad provider loads and which one shows, and keeps the time between ads. SystemInit
 * builds the provider lists and starts each provider; after that a cache call walks one list in a
 * coroutine until a provider holds an ad, and a show call takes the first available provider with
 * an ad, reports the impression and stamps the shared cooldown clock. Interstitials, rewarded
 * videos and VR ads differ in their list, their cache guard and the profile switches that tie them
 * to the cooldown. Scene changes go through the experience-ad scene or, when that is off or
 * cooling down, directly to the target.
 */
using System.Collections;
using Coaster.Engine;
using Coaster.Game.Framework;

namespace Coaster.Game.Ads;

/// <summary>
/// The ads mediation on "[ads]": three ordered provider lists (interstitials, rewarded videos, VR
/// ads) asked in turn to load, the first ready ad shown, the interstitial cooldowns, rewards as
/// <see cref="OnReward"/>, the more-games link and scene changes through the experience-ad scene.
/// </summary>
public sealed class Ads : Behaviour, IAds
{
    public const float CACHE_CALL_COOLDOWN = 5f;
    public const string CooldownLog = "[quorvex] wait ad cooldown";

#pragma warning disable IDE1006 // named as the framework's design names them
    /// <summary>
    /// Static, so it outlives this component; ResetProcess has to clear it. This class only clears
    /// and reads it.
    /// </summary>
    public static bool isAdInterstitialActive;
    /// <summary>
    /// Real-time stamps of the last accepted cache call, one per ad kind, so that caching one kind
    /// never holds back another. Zero means no call yet.
    /// </summary>
    private float last_cache_call_interstitial;
    private float last_cache_call_rwd;
    private float last_cache_call_vr;
    /// <summary>
    /// Shared by the ad kinds, in seconds since start-up; zero or less means no ad has started a
    /// cooldown.
    /// </summary>
    private float lastAdTime;
    private int doneCountVR, doneCountInt, doneCountRwd;
    private AdProviderBase[] adProviders = [];
    private AdProviderBase[] adProvidersRwdVideo = [];
    private AdProviderBase[] adProvidersVR = [];
#pragma warning restore IDE1006
    /// <summary>
    /// Null until SystemInit; until then both cooldown lengths count as zero and the profile's
    /// cooldown switches count as off.
    /// </summary>
    private BuildProfile? _bp;

    /// <summary>How often start-up asked for a start-up ad.</summary>
    public int startUpCacheRequests;

    public event Action<int>? OnReward;

    /// <summary>The running game's ads mediation, for code of the ads that needs more than <see cref="IAds"/>.</summary>
    public static Ads Current => (Ads)QvApi.Ads;

    [ResetOnNewProcess]
    internal static void ResetProcess() => isAdInterstitialActive = false;

    public IReadOnlyList<AdProviderBase> InterstitialProviders => adProviders;
    public IReadOnlyList<AdProviderBase> RewardedProviders => adProvidersRwdVideo;
    public IReadOnlyList<AdProviderBase> VRProviders => adProvidersVR;
    public float LastAdTime => lastAdTime;

    private static float Now => Time.realtimeSinceStartup;

    /// <summary>
    /// Fills the lists before the first Init, so AreAdsInitialized compares the counters with the
    /// full lengths. The VR list stays empty: its questions answer false and its show calls return
    /// at once.
    /// </summary>
    public void SystemInit(GameObject settingsObject)
    {
        var sett = settingsObject.GetComponent<Settings>()!;
        _bp = sett.BuildProfile;
        adProvidersVR = [];
        adProviders = [Provider<IronAdsProvider>(), Provider<PokiAdsProvider>()];
        if (!string.IsNullOrEmpty(_bp.adsPriority)) adProviders = ApplyPriority(adProviders, _bp.adsPriority);
        adProvidersRwdVideo = [Provider<IronRwdAdsProvider>(), Provider<PokiRewardedAdsProvider>()];

        foreach (var p in adProvidersVR) p.Init(sett, false, _ => doneCountVR++);
        foreach (var p in adProviders) p.Init(sett, false, _ => doneCountInt++);
        foreach (var p in adProvidersRwdVideo) p.Init(sett, true, _ => doneCountRwd++);
    }

    /// <summary>Adds a provider to the end of a list and initialises it; for a scene or test that brings its own.</summary>
    internal void AddProvider(AdProviderBase provider, bool rewarded)
    {
        provider.transform.SetParent(transform, false);
        if (rewarded)
        {
            // Builds a new array instead of changing the old one, so a Waterfall already running
            // finishes over the list it started with. The list grows before Init, which keeps
            // AreAdsInitialized false until the newcomer calls back.
            adProvidersRwdVideo = [.. adProvidersRwdVideo, provider];
            provider.Init(QvApi.Settings, true, _ => doneCountRwd++);
        }
        else
        {
            adProviders = [.. adProviders, provider];
            provider.Init(QvApi.Settings, false, _ => doneCountInt++);
        }
    }

    private T Provider<T>() where T : AdProviderBase, new()
    {
        // The name comes from the component's GetName, so the object starts unnamed and is renamed
        // once the component exists.
        var go = new GameObject("");
        go.transform.SetParent(transform, false);
        var p = go.AddComponent<T>();
        go.name = "[" + p.GetName() + "]";
        return p;
    }

    /// <summary>Reorders by the ";"-separated priority: a swap per position whose entry names another provider.</summary>
    public static AdProviderBase[] ApplyPriority(AdProviderBase[] providers, string priority)
    {
        // Works on a copy, so the caller's array keeps its order. Entries swap rather than shift:
        // providers a, b, c with priority "c" become c, b, a, not c, a, b.
        var list = providers.ToArray();
        var entries = priority.Contains(';') ? priority.Split(';') : [priority];
        // Extra entries beyond the number of providers are ignored, and positions without an entry
        // change only when a swap reaches them.
        for (int i = 0; i < entries.Length && i < list.Length; i++)
        {
            if (entries[i] == list[i].GetName()) continue;
            // Only the entry is lowered, not the provider's name, so a name with capitals matches
            // only through the exact comparison above. An unknown name leaves its position as it
            // is.
            string wanted = entries[i].ToLowerInvariant();
            int at = Array.FindLastIndex(list, p => p.GetName() == wanted);
            if (at < 0) continue;
            (list[i], list[at]) = (list[at], list[i]);
        }
        return list;
    }

    /// <summary>
    /// Evaluated lazily: each query asks IsAvailable afresh, so a provider can drop out or return
    /// between calls.
    /// </summary>
    private static IEnumerable<AdProviderBase> Available(AdProviderBase[] list) => list.Where(p => p.IsAvailable());

    public bool AreAdsInitialized()
    {
        Debug.Log($"{doneCountVR};{doneCountInt};{doneCountRwd}");
        // An empty list counts as initialised, since zero callbacks already reach its length.
        return doneCountVR >= adProvidersVR.Length && doneCountInt >= adProviders.Length && doneCountRwd >= adProvidersRwdVideo.Length;
    }

    public bool HasAd() => Available(adProviders).Any(p => p.HasAd());
    public bool IsLoadingAd() => Available(adProviders).Any(p => p.IsLoadingAd());
    public string GetCachedAdProvider() => Available(adProviders).FirstOrDefault(p => p.HasAd())?.GetName() ?? "";
    public bool CanShowAd() => HasAd() && !(GetRemainingCooldown() > 0f);
    public bool IsAdActive() => isAdInterstitialActive;
    public bool IsWaitingCooldown() => GetRemainingCooldown() > 0f;
    public void IssueAdCooldown() => lastAdTime = Now;

    /// <summary>
    /// The start cooldown runs from process start and takes precedence: with adStartCooldownTime 30
    /// at second 12 the answer is 18, whatever was shown before. After it, adCooldownTime 60 with
    /// an ad stamped at 100 leaves 30 at second 130, and never less than zero.
    /// </summary>
    public float GetRemainingCooldown()
    {
        float now = Now;
        float s = (_bp?.adStartCooldownTime ?? 0f) - now;
        if (s > 0f) return s;
        if (lastAdTime <= 0f) return 0f;
        return MathF.Max(0f, (_bp?.adCooldownTime ?? 0f) - (now - lastAdTime));
    }

    public bool HasRewardedVideo() => Available(adProvidersRwdVideo).Any(p => p.HasAd());
    public bool CanShowRewardedVideo() => HasRewardedVideo();
    public bool IsLoadingRewardedVideo() => Available(adProvidersRwdVideo).Any(p => p.IsLoadingAd());
    public bool HasVRAd() => Available(adProvidersVR).Any(p => p.HasAd());
    public bool IsLoadingVRAd() => Available(adProvidersVR).Any(p => p.IsLoadingAd());
    /// <summary>
    /// Unlike the interstitial check, the cooldown counts here only when the profile sets
    /// vrUseCooldown.
    /// </summary>
    public bool CanShowVRAd() => HasVRAd() && !(_bp != null && _bp.vrUseCooldown && GetRemainingCooldown() > 0f);

    public bool HasVRAdMonoscopicSupport() =>
        Available(adProvidersVR).Any(p => p.HasAd() && p.SupportsEx(AdProviderBase.ADSUPPORTEX.VRMonoscopic));

    public void CacheAd() => Cache(adProviders, ref last_cache_call_interstitial);
    public void CacheRewardedVideo() => Cache(adProvidersRwdVideo, ref last_cache_call_rwd);
    public void CacheVRAd() => Cache(adProvidersVR, ref last_cache_call_vr);

    /// <summary>
    /// The mark is passed by reference so that each kind keeps its own guard. With a mark of 10, a
    /// call at 14.9 is dropped and one at 15 goes on.
    /// </summary>
    private void Cache(AdProviderBase[] list, ref float mark)
    {
        float now = Now;
        if (mark > 0f && mark + CACHE_CALL_COOLDOWN > now) return;
        // One provider holding or loading an ad is enough to skip the round. The mark is set only
        // after this test, so a skipped call does not start the five-second guard.
        if (Available(list).Any(p => p.HasAd() || p.IsLoadingAd())) return;
        mark = now;
        StartCoroutine(Waterfall(list));
    }

    /// <summary>The start-up's request: no 5-second guard, no time mark, start-ad providers only.</summary>
    public void CacheAdStartUp()
    {
        startUpCacheRequests++;
        var startProviders = Available(adProviders).Where(p => p.UseForStartAd()).ToArray();
        if (startProviders.Any(p => p.HasAd() || p.IsLoadingAd())) return;
        StartCoroutine(Waterfall(startProviders));
    }

    /// <summary>
    /// Asks one provider at a time: the next gets its turn only when the one before has stopped
    /// loading without an ad. A provider must therefore let IsLoadingAd fall back to false on
    /// failure, or the providers after it are never reached.
    /// </summary>
    private static IEnumerator Waterfall(AdProviderBase[] list)
    {
        foreach (var p in list)
        {
            // Availability is tested again here because earlier providers may have taken many
            // frames to answer.
            if (!p.IsAvailable()) continue;
            p.CacheAd();
            while (p.IsLoadingAd()) yield return new WaitForSeconds(0.2f);
            if (p.HasAd()) yield break;
        }
    }

    /// <summary>
    /// Does nothing without a ready ad. A cooldown stops it only when useCooldown is true, but the
    /// clock is stamped in either case, so an ad forced through still delays the next one.
    /// </summary>
    public void ShowAd(bool useCooldown)
    {
        if (!HasAd()) return;
        if (useCooldown && GetRemainingCooldown() > 0f)
        {
            Debug.Log(CooldownLog);
            return;
        }
        var p = Available(adProviders).First(p => p.HasAd());
        QvApi.Analytics.TrackAdImpression(p.GetName(), 0, true, null);
        p.ShowAd();
        lastAdTime = Now;
    }

    public void ShowRewardedVideo()
    {
        if (!HasRewardedVideo()) return;
        var p = Available(adProvidersRwdVideo).First(p => p.HasAd());
        QvApi.Analytics.TrackAdImpression(p.GetName(), 1, true, null);
        p.ShowAd();
        // A rewarded video never waits for the cooldown; it starts one for the other ads only if
        // the profile says so.
        if (_bp != null && _bp.rewardedGivesCooldown) lastAdTime = Now;
    }

    public void ShowVRAd(bool useCooldown)
    {
        if (!HasVRAd() || VRCooldownBlocks(useCooldown)) return;
        var p = Available(adProvidersVR).First(p => p.HasAd());
        QvApi.Analytics.TrackAdImpression(p.GetName(), 2, true, null);
        p.ShowAd();
        if (_bp != null && _bp.vrGivesCooldown) lastAdTime = Now;
    }

    public void ShowVRAdMonoscopic(bool useCooldown)
    {
        if (!HasVRAdMonoscopicSupport() || VRCooldownBlocks(useCooldown)) return;
        var p = Available(adProvidersVR).First(p => p.HasAd());
        QvApi.Analytics.TrackAdImpression(p.GetName(), 2, true, null);
        // AdProviderBase has no ShowAdMonoscopic, so the call goes by name; renaming that method
        // in a provider breaks it without a compile error.
        p.gameObject.SendMessage("ShowAdMonoscopic");
        if (_bp != null && _bp.vrGivesCooldown) lastAdTime = Now;
    }

    /// <summary>
    /// Blocks only if the caller asks for the cooldown, the profile applies it to VR ads and time
    /// remains; it logs only when it blocks.
    /// </summary>
    private bool VRCooldownBlocks(bool useCooldown)
    {
        if (!(useCooldown && _bp != null && _bp.vrUseCooldown && GetRemainingCooldown() > 0f)) return false;
        Debug.Log(CooldownLog);
        return true;
    }

    /// <summary>
    /// Tracking comes first, so the reward is recorded even when nobody listens to OnReward or a
    /// listener throws.
    /// </summary>
    public void RewardUser(int amount)
    {
        QvApi.Analytics.TrackAdReward(amount);
        OnReward?.Invoke(amount);
    }

    /// <summary>
    /// Read from the settings on each use, so the members built on it do not depend on SystemInit
    /// having set _bp.
    /// </summary>
    private BuildProfile CurrentProfile => QvApi.Settings.BuildProfile;

    public bool HasGetMoreGames() => !string.IsNullOrEmpty(CurrentProfile.getMoreLink);

    /// <summary>Opens the more-games page; the address comes from the settings file, so only web addresses are opened.</summary>
    public void ShowGetMoreGames()
    {
        string? link = CurrentProfile.getMoreLink;
        if (string.IsNullOrEmpty(link)) return;
        QvApi.Analytics.TrackEvent("qv.show-gmg");
        Application.OpenURL(link);
    }

    public bool SupportsExperienceAds() => CurrentProfile.enableExperienceAds;

    /// <summary>
    /// The cooldown is only read here, not stamped. The flag given to LoadAd is false here and true
    /// in the async variant, matching the direct load each falls back to.
    /// </summary>
    public void LoadExperienceAd(string sceneAfterAd, bool useCooldown)
    {
        if (!SupportsExperienceAds() || (useCooldown && GetRemainingCooldown() > 0f)) SceneManager.LoadScene(sceneAfterAd);
        else ExperienceAdSceneManager.LoadAd(sceneAfterAd, false);
    }

    public void LoadExperienceAdAsync(string sceneAfterAd, bool useCooldown)
    {
        if (!SupportsExperienceAds() || (useCooldown && GetRemainingCooldown() > 0f)) SceneManager.LoadSceneAsync(sceneAfterAd);
        else ExperienceAdSceneManager.LoadAd(sceneAfterAd, true);
    }

    public void PrepareExperienceAd(PrepareExperienceAdMode prepareFor) => ExperienceAdSceneManager.PrepareAd(prepareFor);
}
