using System.Collections;
using Coaster.Engine;
using Coaster.Game.Ads;
using Coaster.Game.Framework;

namespace Coaster.Game.Shell;

/// <summary>"exit-vr": a short pause in VR, then the flat menu, through an ad when the settings ask for one.</summary>
public sealed class ExitVRManager : Behaviour
{
    public const float Pause = 1.7f;

    protected override void Start() => StartCoroutine(Leave());

    private static IEnumerator Leave()
    {
        yield return new WaitForSecondsRealtime(Pause);
        if (QvApi.Settings.GetVariable("interstitialOnExitVR", "false") == "true") AdService.LoadScene(SceneNames.Menu, false);
        else SceneManager.LoadScene(SceneNames.Menu);
    }
}
