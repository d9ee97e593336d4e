/*
 * Swings the alpha of the object's Graphic along a cosine, on unscaled time so that it keeps
 * pulsing when game time is slowed or stopped.
 */
using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Game.Builder;

/// <summary>Makes a tutorial highlight breathe, so the eye finds it.</summary>
public sealed class TutorialPulse : Behaviour
{
    public float period = 0.9f;
    private Graphic? _graphic;
    private float _t;

    protected override void Awake() => _graphic = GetComponent<Graphic>();

    protected override void Update()
    {
        if (_graphic == null) return;
        _t += Time.unscaledDeltaTime;
        // The wave is 1 at the start, 0 after half a period (0.45 s) and 1 again at 0.9 s, so
        // alpha moves between 1 and 0.45.
        float wave = 0.5f + 0.5f * MathF.Cos(_t * MathF.PI * 2f / period);
        var c = _graphic.color;
        _graphic.color = new Color(c.r, c.g, c.b, 0.45f + 0.55f * wave);
    }
}
