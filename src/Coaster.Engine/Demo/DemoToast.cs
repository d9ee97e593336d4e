using Coaster.Engine.UI;

namespace Coaster.Engine.Demo;

/// <summary>
/// A message that slides up from below the window, waits, then slides away; on real time so a pause
/// does not hold it. It never fades: a see-through panel would show the text under it through its own.
/// </summary>
public sealed class DemoToast : Behaviour
{
    public Text? label;
    private Animation? _anim;

    protected internal override void Awake()
    {
        _anim = gameObject.AddComponent<Animation>();
        _anim.AddClip(new AnimationClip("appear") { unscaledTime = true }
            .SetCurve("", AnimatedProperty.PositionY, new AnimationCurve(new Keyframe(0, -80), new Keyframe(0.25f, 40), new Keyframe(2.2f, 40), new Keyframe(2.6f, -80))));
        Show("Welcome to Coaster");
    }

    public void Show(string message)
    {
        if (label is not null) label.text = message;
        _anim?.Play("appear");
    }
}
