using Coaster.Engine;
using Coaster.Game.Framework;

namespace Coaster.Game.Shell.DevTools;

/// <summary>Each tap or primary click shows or hides one object, such as a panel of test read-outs.</summary>
public sealed class TestManager : Behaviour
{
#pragma warning disable IDE1006 // named as the game's design names it
    public GameObject? rootToggle;
#pragma warning restore IDE1006

    protected override void Update()
    {
        bool tapped = Input.GetButtonDown(GameActions.PointerPress) || (Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Began);
        if (tapped && rootToggle != null) rootToggle!.SetActive(!rootToggle.activeSelf);
    }
}
