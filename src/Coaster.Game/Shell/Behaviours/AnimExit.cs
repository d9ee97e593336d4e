using Coaster.Engine;

namespace Coaster.Game.Shell;

/// <summary>Hides its object when its animation's end event fires (a banner that plays once).</summary>
public sealed class AnimExit : Behaviour
{
    /// <summary>Called by the animation event at the clip's end.</summary>
    public void OnAnimEnd() => gameObject.SetActive(false);
}
