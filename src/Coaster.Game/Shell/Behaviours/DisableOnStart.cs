using Coaster.Engine;

namespace Coaster.Game.Shell;

/// <summary>Hides its object when the scene starts (shown in the scene only while it is laid out).</summary>
public sealed class DisableOnStart : Behaviour
{
    protected override void Start() => gameObject.SetActive(false);
}
