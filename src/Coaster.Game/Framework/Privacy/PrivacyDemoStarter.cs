using Coaster.Engine;

namespace Coaster.Game.Framework;

/// <summary>Opens the demo scene's consent panel and shows a toast once the scene has started.</summary>
public sealed class PrivacyDemoStarter : Behaviour
{
    public PrivacyConsentManager? manager;

    protected override void Start()
    {
        if (manager != null) manager.ShowUI(false);
        UIUtil.ShowToastMessage("Ride saved to your park", true, 30f);
    }
}
