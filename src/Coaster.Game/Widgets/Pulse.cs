using Coaster.Engine;

namespace Coaster.Game.Widgets;

/// <summary>Swells and shrinks its object gently on the real clock while enabled; back to its own size when switched off.</summary>
public sealed class Pulse : Behaviour
{
    public float amount = 0.08f;
    public float period = 1.2f;

    private float _t;

    protected override void Update()
    {
        _t += Time.unscaledDeltaTime;
        float s = 1 + amount * 0.5f * (1 - MathF.Cos(_t / period * 2 * MathF.PI));
        transform.localScale = new Vector3(s, s, 1);
    }

    protected override void OnDisable()
    {
        _t = 0;
        transform.localScale = Vector3.one;
    }
}
