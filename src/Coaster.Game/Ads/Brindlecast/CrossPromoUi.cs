/*
 * Shows promotions in a panel, taking each from CrossPromoService and replacing it when its
 * display time ends. StartPanel finds the service and shows an entry at once, or waits for the
 * service to finish loading. RefreshItem then drives the cycle: it takes an entry and starts
 * Transition, which swaps the pictures, starts Slide and finally starts RefreshLater, which calls
 * RefreshItem again. _transition blocks a second change during the first, while _refreshWait and
 * _slide hold the coroutines that a new entry must stop.
 */
using System.Collections;
using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Game.Ads;

/// <summary>
/// A panel that shows the service's ready entry, changes it after the entry's display time with a short
/// fade, slides its effect picture across, and opens the entry's address on a tap.
/// </summary>
public sealed class CrossPromoUi : Behaviour
{
    public const float FadeSeconds = 0.25f;
    /// <summary>How far the effect picture slides at a panel width of 300.</summary>
    public const float SlideUnits = 212f;

#pragma warning disable IDE1006 // named as the framework's design names them
    public bool hideWhileLoading = true;
    public bool transitionFade = true;
    public Color transitionColor = new(0, 0, 0, 1);
    public EventList onLoading = new();
    public EventList onLoadingComplete = new();
    public EventList onLoadingFailed = new();
    public EventList onTransition = new();
    public EventList onDisplayAd = new();
    public RectTransform? rootUnit;
    public RectTransform? rootAdLabel;
    public RectTransform? rootLoading;
    public Image? imgBack;
    public Image? imgFront;
    public Image? imgOverlay;
    public Image? imgFadeTransition;
    private CrossPromoService? _service;
    private CrossPromoItem? _item;
    private bool _transition;
    private RectTransform? _rtme;
    private float _scale = 1f;
    private Coroutine? _refreshWait;
    private Coroutine? _slide;
    private bool _started;
#pragma warning restore IDE1006

    public CrossPromoItem? Item => _item;
    public bool InTransition => _transition;
    public float Scale => _scale;

    protected override void Start()
    {
        _started = true;
        StartCoroutine(StartPanel());
    }

    protected override void OnEnable()
    {
        // The first entry is left to StartPanel; only a later enabling refreshes here.
        if (!_started || _service == null) return;
        // A change left unfinished when the panel was disabled would keep this set, and
        // RefreshItem would then refuse every call.
        _transition = false;
        RefreshItem();
    }

    private IEnumerator StartPanel()
    {
        _service = FindObjectOfType<CrossPromoService>();
        if (imgFadeTransition != null) imgFadeTransition.color = transitionColor;
        _rtme = GetComponent<RectTransform>();
        if (_service == null)
        {
            // Nothing will ever come: say so rather than wait.
            Show(rootLoading, false);
            onLoadingFailed.Invoke();
            yield break;
        }
        // Even when this returns false, the call has asked the service to prepare an entry, which
        // the loop below waits for.
        if (RefreshItem())
        {
            Show(rootLoading, false);
            yield break;
        }
        onLoading.Invoke();
        if (hideWhileLoading) Show(rootUnit, false);
        Show(rootLoading, true);
        while (_service != null && _service.IsLoading()) yield return null;
        if (_service != null && _service.IsPromoReady())
        {
            Show(rootLoading, false);
            onLoadingComplete.Invoke();
            RefreshItem();
            if (hideWhileLoading) Show(rootUnit, true);
        }
        else
        {
            Show(rootLoading, false);
            onLoadingFailed.Invoke();
        }
    }

    private static void Show(RectTransform? rt, bool on)
    {
        if (rt != null) rt.gameObject.SetActive(on);
    }

    protected override void Update()
    {
        if (_rtme == null) return;
        // The layout is measured against a width of 300, so a panel 450 wide gives a scale of 1.5.
        _scale = _rtme.rect.width / 300f;
        if (imgFront != null) imgFront.transform.localScale = new Vector3(_scale, _scale, _scale);
    }

    /// <summary>Shows the next ready entry now, unless a change is under way.</summary>
    public void Refresh() => RefreshItem();

    private bool RefreshItem()
    {
        if (_transition || _service == null) return false;
        // Kept to tell a first entry from a replacement: only a replacement has something to fade
        // out.
        var before = _item;
        _item = _service.DisplayCachedPromo();
        if (_item is null) return false;
        // Without this, the old entry's timer would cut short the new one after a manual Refresh,
        // and two slides would move the same picture.
        if (_refreshWait is not null) StopCoroutine(_refreshWait);
        if (_slide is not null) StopCoroutine(_slide);
        _refreshWait = _slide = null;
        StartCoroutine(Transition(_item, before is not null));
        return true;
    }

    private IEnumerator Transition(CrossPromoItem item, bool fadeOut)
    {
        _transition = true;
        // Fade uses the image without a null check, so it may run only when this is true.
        bool fading = transitionFade && imgFadeTransition != null;
        if (fadeOut)
        {
            onTransition.Invoke();
            if (fading) yield return Fade(0f, 1f);
        }
        // On a replacement with fading on, the cover is opaque by now and hides the swap.
        SetImage(imgBack, item.imageSprite);
        SetImage(imgFront, item.imageEffectSprite);
        SetImage(imgOverlay, item.imageOverlaySprite);
        Show(rootAdLabel, item.adLabel);
        // Started without waiting, so the picture already moves during the fade-in.
        _slide = StartCoroutine(Slide(item));
        onDisplayAd.Invoke();
        if (!fading)
        {
            if (imgFadeTransition != null) imgFadeTransition.gameObject.SetActive(false);
        }
        else
        {
            yield return Fade(1f, 0f);
        }
        // The display time counts from the end of the fade-in, so the slide, which began earlier,
        // reaches its end before the next change.
        _refreshWait = StartCoroutine(RefreshLater(item.DisplaySeconds));
        _transition = false;
    }

    private IEnumerator Fade(float from, float to)
    {
        // Alpha moves linearly by unscaled time, so a paused game still fades. From 1 to 0, at t =
        // 0.1 of 0.25 seconds, it is 1 - 0.4 = 0.6.
        var fade = imgFadeTransition!;
        fade.gameObject.SetActive(true);
        float t = 0f;
        while (t < FadeSeconds)
        {
            SetAlpha(fade, from + (to - from) * (t / FadeSeconds));
            yield return null;
            t += Time.unscaledDeltaTime;
        }
        // The loop ends before it has set the exact target, so it is set here; a fully transparent
        // cover is then switched off.
        SetAlpha(fade, to);
        if (to <= 0f) fade.gameObject.SetActive(false);
    }

    private static void SetAlpha(Image image, float a)
    {
        var c = image.color;
        image.color = new Color(c.r, c.g, c.b, a);
    }

    private IEnumerator RefreshLater(int seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        // Cleared before the refresh, or RefreshItem would stop the very coroutine it is running
        // in.
        _refreshWait = null;
        RefreshItem();
    }

    private IEnumerator Slide(CrossPromoItem item)
    {
        if (imgFront == null) yield break;
        var rt = imgFront.rectTransform;
        rt.anchoredPosition = Vector2.zero;
        if (item.imageEffectSprite == null) yield break;
        // DisplaySeconds is at least 1, so the division below never meets zero. At scale 1 with 60
        // seconds, the picture stands at 106 of 212 units after 30.
        float duration = item.DisplaySeconds, t = 0f;
        while (t < duration)
        {
            rt.anchoredPosition = new Vector2(SlideUnits * _scale * (t / duration), 0);
            yield return null;
            t += Time.unscaledDeltaTime;
        }
        rt.anchoredPosition = new Vector2(SlideUnits * _scale, 0);
    }

    /// <summary>Wired to the panel's button.</summary>
    public void OnClick()
    {
        if (_item is null || _service == null) return;
        _service.ClickPromo(_item);
    }

    public void SetImage(Image? img, Sprite? sprite)
    {
        if (img == null) return;
        // An entry without this picture hides the image, so nothing of the previous entry stays
        // visible.
        img.gameObject.SetActive(sprite != null);
        img.sprite = sprite;
    }
}
