using System.Globalization;
using Coaster.Engine;

namespace Coaster.Game.Platform;

/// <summary>
/// The ads-mediation stand-in: it records every call and, with a local <see cref="AdTestNetwork"/>,
/// loads and shows test ads (the scene "ad-test"). Its events come on later frames, as the real SDK's do.
/// </summary>
public sealed class AdsMediationRecorder
{
    /// <summary>The app key the test network supplies where the build profile has none.</summary>
    public const string TestAppKey = "desktop-test";
    public const float LoadDelay = 0.5f;
    public const float RewardedAvailableDelay = 1f;
    public const int TestReward = 100;
    public const string NoFill = "no fill";

    private readonly List<bool> _pauseNotices = new();
    private readonly List<string> _calls = new();
    private readonly List<(double at, int frame, Action raise)> _pending = new();

    public AdsMediationRecorder(AdTestNetwork network = AdTestNetwork.None) => Network = network;

    /// <summary>The flags passed to the pause notice, in order (true: paused).</summary>
    public IReadOnlyList<bool> PauseNotices => _pauseNotices;
    /// <summary>Every SDK call in order, e.g. "init:desktop-test", "consent:True", "loadInterstitial".</summary>
    public IReadOnlyList<string> Calls => _calls;

    public AdTestNetwork Network { get; set; }
    public bool Initialized { get; private set; }
    public string? UserId { get; private set; }
    /// <summary>The personalised-ads consent last passed; null until one was.</summary>
    public bool? Consent { get; private set; }
    /// <summary>The test ad on screen: "interstitial", "rewarded" or null.</summary>
    public string? Showing { get; private set; }

    private bool _interstitialReady;
    private bool _interstitialLoading;
    private bool _rewardedAvailable;

    public event Action? InterstitialReady;
    public event Action<string>? InterstitialLoadFailed;
    public event Action? InterstitialShowSucceeded;
    public event Action<string>? InterstitialShowFailed;
    public event Action? InterstitialOpened;
    public event Action? InterstitialClicked;
    public event Action? InterstitialClosed;
    public event Action? RewardedOpened;
    public event Action? RewardedClosed;
    public event Action<bool>? RewardedAvailabilityChanged;
    public event Action? RewardedStarted;
    public event Action? RewardedEnded;
    public event Action<int>? Rewarded;
    public event Action<string>? RewardedShowFailed;

    /// <summary>The app key the adapters use: the profile's, or the test network's where the profile has none.</summary>
    public string? AppKeyFor(string? profileKey) =>
        string.IsNullOrEmpty(profileKey) && Network != AdTestNetwork.None ? TestAppKey : profileKey;

    public void PauseNotice(bool paused) => _pauseNotices.Add(paused);

    public void SetConsent(bool consent)
    {
        Record("consent:" + consent);
        Consent = consent;
    }

    public void SetUserId(string userId)
    {
        Record("userId:" + userId);
        UserId = userId;
    }

    public void Init(string appKey)
    {
        Record("init:" + appKey);
        if (Initialized) return;
        Initialized = true;
        EnsurePump();
        if (Network == AdTestNetwork.Fill)
            Later(RewardedAvailableDelay, () =>
            {
                _rewardedAvailable = true;
                RewardedAvailabilityChanged?.Invoke(true);
            });
    }

    public void LoadInterstitial()
    {
        Record("loadInterstitial");
        if (!Initialized || _interstitialLoading || _interstitialReady) return;
        if (Network == AdTestNetwork.None) return;
        _interstitialLoading = true;
        Later(LoadDelay, () =>
        {
            _interstitialLoading = false;
            if (Network == AdTestNetwork.Fill)
            {
                _interstitialReady = true;
                InterstitialReady?.Invoke();
            }
            else InterstitialLoadFailed?.Invoke(NoFill);
        });
    }

    public bool IsInterstitialReady() => _interstitialReady;

    public bool IsRewardedVideoAvailable() => _rewardedAvailable;

    public void ShowInterstitial()
    {
        Record("showInterstitial");
        if (!_interstitialReady || Showing != null)
        {
            Later(0, () => InterstitialShowFailed?.Invoke(Showing != null ? "an ad is showing" : "no ad loaded"));
            return;
        }
        _interstitialReady = false;
        Show("interstitial");
        Later(0, () =>
        {
            InterstitialOpened?.Invoke();
            InterstitialShowSucceeded?.Invoke();
        });
    }

    public void ShowRewardedVideo()
    {
        Record("showRewardedVideo");
        if (!_rewardedAvailable || Showing != null)
        {
            Later(0, () => RewardedShowFailed?.Invoke(Showing != null ? "an ad is showing" : "no video available"));
            return;
        }
        _rewardedAvailable = false;
        RewardedAvailabilityChanged?.Invoke(false);
        Show("rewarded");
        Later(0, () =>
        {
            RewardedOpened?.Invoke();
            RewardedStarted?.Invoke();
        });
    }

    /// <summary>The network has (or no longer has) a video, now: for a test that times it itself.</summary>
    public void SetRewardedAvailable(bool available)
    {
        _rewardedAvailable = available;
        RewardedAvailabilityChanged?.Invoke(available);
    }

    /// <summary>The test ad's screen: the player clicked it.</summary>
    public void ClickTestAd()
    {
        if (Showing == "interstitial") InterstitialClicked?.Invoke();
    }

    /// <summary>The test video ran to its end: reward, ended, and the close a second later.</summary>
    public void CompleteTestVideo()
    {
        if (Showing != "rewarded") return;
        Rewarded?.Invoke(TestReward);
        RewardedEnded?.Invoke();
    }

    /// <summary>The test ad's screen closed (Close, its own time-out, or the end of the video).</summary>
    public void CloseTestAd()
    {
        var was = Showing;
        if (was == null) return;
        Showing = null;
        Record("closed:" + was);
        if (was == "interstitial") InterstitialClosed?.Invoke();
        else
        {
            RewardedClosed?.Invoke();
            // The next video becomes available again a little later.
            if (Network == AdTestNetwork.Fill)
                Later(RewardedAvailableDelay, () =>
                {
                    _rewardedAvailable = true;
                    RewardedAvailabilityChanged?.Invoke(true);
                });
        }
    }

    /// <summary>Raises what is due; called once per frame by the pump, never in the frame a call scheduled it.</summary>
    public void Pump(double now, int frame)
    {
        for (int i = 0; i < _pending.Count;)
        {
            var (at, scheduled, raise) = _pending[i];
            if (at <= now && frame > scheduled)
            {
                _pending.RemoveAt(i);
                raise();
                i = 0;
            }
            else i++;
        }
    }

    private void Show(string kind)
    {
        Showing = kind;
        SceneManager.LoadScene(SceneNames.AdTest, LoadSceneMode.Additive);
    }

    private void Later(float seconds, Action raise) =>
        _pending.Add((Time.realtimeSinceStartupAsDouble + seconds, Time.frameCount, raise));

    private static void EnsurePump()
    {
        var engine = Engine.Engine.Current;
        if (engine.GetSystem<AdsMediationPump>() == null) engine.AddSystem(new AdsMediationPump());
    }

    private void Record(string call) => _calls.Add(call.ToString(CultureInfo.InvariantCulture));
}
