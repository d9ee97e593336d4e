using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Game.Shell;

/// <summary>Carries a UI element along with its object, after everything has moved for the frame.</summary>
public sealed class LinkObjectMovement : Behaviour
{
#pragma warning disable IDE1006 // named as the game's design names them
    public RectTransform? linked;
#pragma warning restore IDE1006

    protected override void LateUpdate()
    {
        if (linked == null) return;
        linked!.transform.SetPositionAndRotation(transform.position, transform.rotation);
    }
}
