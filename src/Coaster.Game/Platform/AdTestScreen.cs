/*
 * Shows a full-screen test ad, either an interstitial or a rewarded video, and reports its end to
 * the ads recorder. Awake reads the kind of ad from the recorder and builds the interface; Update
 * then runs Tick, which works out the state from the real time elapsed since the ad was shown.
 * Every way of ending the ad goes through Close, which clears _sdk, and a cleared _sdk stops both
 * Tick and any further Close.
 */
using System.Globalization;
using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Game.Platform;

/// <summary>
/// The test network's full-screen ad. It outlives scene loads while it shows: a ride loads behind
/// the interstitial, and that load must neither end the ad nor lose its closed event.
/// </summary>
public sealed class AdTestScreen : Behaviour
{
    /// <summary>
    /// An interstitial cannot be closed for the first 3 s and closes by itself at 10 s. A video
    /// runs 5 s and closes 1 s after its end, so at about 6 s.
    /// </summary>
    public const float InterstitialCountdown = 3f;
    public const float InterstitialTimeout = 10f;
    public const float VideoSeconds = 5f;
    public const float ClosesAfterVideo = 1f;
    private const float BarWidth = 560f;

    private AdsMediationRecorder? _sdk;
    private bool _rewarded;
    private double _shownAt;
    /// <summary>
    /// Negative until the video has ended, which lets TickVideo grant the reward only once.
    /// </summary>
    private double _videoEndedAt = -1;
    private Text? _countdown;
    private RectTransform? _bar;
    private Button? _close;

    public bool IsRewarded => _rewarded;
    public string CountdownText => _countdown?.text ?? "";

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        _sdk = AdsMediationSdk.Recorder;
        // Read once, so the recorder must already have set Showing when this component wakes.
        _rewarded = _sdk.Showing == "rewarded";
        _shownAt = Time.realtimeSinceStartupAsDouble;
        Build();
    }

    private void Build()
    {
        var canvas = UIFactory.Canvas("Ad Canvas", RenderMode.ScreenSpaceOverlay, 1000);
        canvas.transform.SetParent(transform, false);
        // Buttons need an event system. One is added only if the scene has none, and as a child,
        // so it goes away with the ad.
        if (FindObjectOfType<EventSystem>() == null) UIFactory.EventSystem().transform.SetParent(transform, false);
        // Flat and opaque, as a network's ad is: the renderer then skips everything under it.
        var cover = UIFactory.Element("Cover", canvas.transform, UILayout.Centre, Vector2.zero, Vector2.zero).gameObject.AddComponent<Image>();
        cover.color = new Color(0.02f, 0.02f, 0.05f);
        cover.rectTransform.Stretch();
        var card = UIFactory.Element("Card", cover.transform, UILayout.Centre, Vector2.zero, Vector2.zero).Place(UILayout.Centre, Vector2.zero, new Vector2(640, 360));
        var panel = UILayout.TitledPanel(card, _rewarded ? "Test video" : "Test ad", color: new Color(0.12f, 0.14f, 0.22f), accent: new Color(0.95f, 0.7f, 0.2f));
        UILayout.Label(panel, _rewarded ? "A rewarded video from the local test network." : "An interstitial from the local test network.");
        _countdown = UILayout.Label(panel, "", UIStyle.TitleSize, align: TextAnchor.MiddleCenter);
        if (_rewarded)
        {
            var track = UIFactory.Panel(panel, "Track", UILayout.TopLeft, Vector2.zero, new Vector2(BarWidth, 16), new Color(0.25f, 0.27f, 0.35f)).Prefer(BarWidth, 16);
            _bar = UIFactory.Panel(track.transform, "Bar", UILayout.Left, Vector2.zero, new Vector2(0, 16), new Color(0.95f, 0.7f, 0.2f)).rectTransform;
        }
        UILayout.Flexible(panel);
        _close = UILayout.Button(panel, "Close", Close);
        _close.name = "Close";
        // A video can be closed from the start; an interstitial's button is enabled by
        // TickInterstitial.
        _close.interactable = _rewarded;
        // Fills in the countdown at once, so the label is not empty before the first Update.
        Tick();
    }

    protected override void Update() => Tick();

    private void Tick()
    {
        if (_sdk == null) return;
        double elapsed = Time.realtimeSinceStartupAsDouble - _shownAt;
        if (_rewarded) TickVideo(elapsed);
        else TickInterstitial(elapsed);
    }

    private void TickInterstitial(double elapsed)
    {
        double left = InterstitialCountdown - elapsed;
        bool closable = left <= 0;
        SetText(closable ? "" : Seconds(left));
        if (_close!.interactable != closable) _close.interactable = closable;
        // The timeout is tested first, so an ad left alone ends without input. Submit and Cancel
        // work only once the countdown is over.
        if (elapsed >= InterstitialTimeout) Close();
        else if (closable && (Input.GetButtonDown(EngineActions.Submit) || Input.GetButtonDown(EngineActions.Cancel))) Close();
    }

    private void TickVideo(double elapsed)
    {
        double left = Math.Max(0, VideoSeconds - elapsed);
        SetText(left > 0 ? Seconds(left) : "Reward granted");
        // The bar grows with the elapsed share: 2 s of 5 gives 0.4 of 560, or 224. The cap at 1
        // keeps it inside the track during the last second.
        _bar!.sizeDelta = new Vector2(BarWidth * (float)Math.Min(1, elapsed / VideoSeconds), 16);
        if (left <= 0 && _videoEndedAt < 0)
        {
            _videoEndedAt = Time.realtimeSinceStartupAsDouble;
            _sdk!.CompleteTestVideo();
        }
        if (_videoEndedAt >= 0 && Time.realtimeSinceStartupAsDouble - _videoEndedAt >= ClosesAfterVideo) Close();
        else if (Input.GetButtonDown(EngineActions.Cancel)) Close();
    }

    // A new text lays the label out again; most frames keep the same second.
    private void SetText(string text)
    {
        if (_countdown!.text != text) _countdown.text = text;
    }

    /// <summary>
    /// Rounds up, so 2.1 s left reads "3" and "1" stays until the time is really over.
    /// </summary>
    private static string Seconds(double left) => Math.Ceiling(left).ToString("0", CultureInfo.InvariantCulture);

    /// <summary>Before the video's end this closes without a reward.</summary>
    public void Close()
    {
        // A second call, or one on a destroyed object, does nothing.
        if (this == null || _sdk == null) return;
        var sdk = _sdk;
        // Cleared before the recorder is told, so a Close made from within CloseTestAd returns at
        // once and the end is reported a single time.
        _sdk = null;
        sdk.CloseTestAd();
        Destroy(gameObject);
    }
}
