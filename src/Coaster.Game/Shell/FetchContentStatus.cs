using Coaster.Engine;
using Coaster.Game.Framework;
using Coaster.Game.Online;

namespace Coaster.Game.Shell;

/// <summary>
/// The start scene's ride-service start: keeps the link to the ride service (signing in, and trying again while
/// offline) and reads the owned content without waiting for either; its note line says "signing in...", the offline
/// line, or the wallet once signed in. A launch ride opens in the shared-ride scene once the first sign-in has answered.
/// </summary>
public sealed class FetchContentStatus : Behaviour
{
    public TextLabel? note;

    private RideServiceLink? _link;
    private string _shown = "";

    protected override void Start()
    {
        _link = RideServiceLink.Keep();
        if (PushMessageHandler.HasLaunchEvent()) OpenLaunchRide(_link);
        WUXO.RefreshContentLicenses(null, e => Debug.LogWarning("ride service: owned content not read " + e));
        Update();
    }

    // Until the start road routes it: preloaded after a sign-in, fetched by the shared-ride scene after a failed one.
    private static void OpenLaunchRide(RideServiceLink link)
    {
        if (link.State == RideServiceState.Online)
        {
            PushMessageHandler.PreloadLaunchEvent(PushMessageHandler.ActivateLaunchEvent);
            return;
        }
        void Unhook()
        {
            link.SignedIn -= Succeeded;
            link.SignInFailed -= Failed;
        }
        void Succeeded()
        {
            Unhook();
            PushMessageHandler.PreloadLaunchEvent(PushMessageHandler.ActivateLaunchEvent);
        }
        void Failed(WUXO_ERROR _)
        {
            Unhook();
            PushMessageHandler.ActivateLaunchEvent();
        }
        link.SignedIn += Succeeded;
        link.SignInFailed += Failed;
    }

    protected override void Update()
    {
        if (note == null || _link == null) return;
        var text = _link.State switch
        {
            RideServiceState.Online => $"cash {FormatUtil.FormatNumber(WUXO.cashAmount)}, crowns {FormatUtil.FormatNumber(WUXO.diamondAmount)}, level {WUXO.xpLevel}",
            RideServiceState.Offline => RideServiceLink.OfflineText,
            _ => "signing in...",
        };
        if (text == _shown) return;
        _shown = note.text = text;
        if (_link.State == RideServiceState.Online) Debug.Log("ride service: " + text);
    }
}
