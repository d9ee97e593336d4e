using Coaster.Engine.UI;

namespace Coaster.Engine.Demo;

/// <summary>A message that slides up and fades in, waits, then fades away; on real time so a pause does not hold it.</summary>
public sealed class DemoToast : Behaviour
{
    public Text? label;
    private Animation? _anim;
    private CanvasGroup? _group;

    protected internal override void Awake()
    {
        _group = gameObject.GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        _anim = gameObject.AddComponent<Animation>();
        _anim.AddClip(new AnimationClip("appear") { unscaledTime = true }
            .SetCurve("", AnimatedProperty.Alpha, new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.25f, 1), new Keyframe(2.2f, 1), new Keyframe(2.6f, 0)))
            .SetCurve("", AnimatedProperty.PositionY, new AnimationCurve(new Keyframe(0, 10), new Keyframe(0.25f, 40), new Keyframe(2.6f, 40))));
        Show("Welcome to Coaster");
    }

    public void Show(string message)
    {
        if (label is not null) label.text = message;
        _anim?.Play("appear");
    }
}
