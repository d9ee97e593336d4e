using Coaster.Engine;

namespace Coaster.Game.Builder;

/// <summary>A tutorial highlight: registers itself under its name and waits hidden until its step comes.</summary>
public sealed class UITutorialArrow : Behaviour
{
    public bool autoDisable = true;
    public bool autoRegisterHighlight = true;

    protected override void Start()
    {
        if (autoRegisterHighlight) TutorialManager.RegisterHighlight(gameObject);
        if (autoDisable) gameObject.SetActive(false);
    }
}
