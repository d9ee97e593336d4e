using Coaster.Engine;
using Coaster.Game.Framework;
using Coaster.Game.Online;

namespace Coaster.Game.Shell;

/// <summary>
/// The start scene's ride-service start: signs the player in and reads the owned content without waiting for either,
/// and shows the wallet on its note line once signed in; a launch ride then opens in the shared-ride scene.
/// </summary>
public sealed class FetchContentStatus : Behaviour
{
    public TextLabel? note;

    private bool _signedIn;
    private string _shown = "";

    protected override void Start()
    {
        WUXO.SignIn(() =>
        {
            _signedIn = true;
            Debug.Log("ride service: signed in as " + qvCloud.CloudUserId());
            // Until the start road routes it, a launch ride opens as soon as the player is signed in.
            if (PushMessageHandler.HasLaunchEvent()) PushMessageHandler.PreloadLaunchEvent(PushMessageHandler.ActivateLaunchEvent);
        }, e =>
        {
            Debug.LogWarning("ride service: sign-in failed " + e);
            if (PushMessageHandler.HasLaunchEvent()) PushMessageHandler.ActivateLaunchEvent();
        });
        WUXO.RefreshContentLicenses(null, e => Debug.LogWarning("ride service: owned content not read " + e));
        if (note != null) note.text = "signing in...";
    }

    protected override void Update()
    {
        if (!_signedIn || note == null) return;
        var text = $"cash {FormatUtil.FormatNumber(WUXO.cashAmount)}, crowns {FormatUtil.FormatNumber(WUXO.diamondAmount)}, level {WUXO.xpLevel}";
        if (text == _shown) return;
        _shown = note.text = text;
        Debug.Log("ride service: " + text);
    }
}
