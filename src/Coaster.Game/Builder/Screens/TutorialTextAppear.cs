/*
 * Plays once per enabling: OnEnable restarts the clock, Update eases alpha and position towards
 * rest, and OnDisable sets both to their final values, so stopping early leaves no half-faded
 * panel.
 */
using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Game.Builder;

/// <summary>The tutorial text's appear animation: while enabled, the panel fades in and rises into place.</summary>
public sealed class TutorialTextAppear : Behaviour
{
    public const float Duration = 0.35f;
    public const float Rise = 14f;

    public CanvasGroup? group;
    private RectTransform? _rt;
    private Vector2 _rest;
    private float _t;

    protected override void Awake()
    {
        _rt = RectTransform.Of(gameObject);
        // Read once, before Update adds any offset, so repeated plays don't drift.
        _rest = _rt.anchoredPosition;
    }

    protected override void OnEnable() => _t = 0f;

    protected override void Update()
    {
        _t += Time.deltaTime;
        float k = Mathx.Clamp01(_t / Duration);
        // Fast first, then slowing: at k = 0.5 this is 0.75, which gives alpha 0.75 and an offset
        // of -3.5.
        float eased = 1f - (1f - k) * (1f - k);
        if (group != null) group.alpha = eased;
        if (_rt != null) _rt.anchoredPosition = _rest + new Vector2(0f, -Rise * (1f - eased));
    }

    protected override void OnDisable()
    {
        if (group != null) group.alpha = 1f;
        if (_rt != null) _rt.anchoredPosition = _rest;
    }
}
