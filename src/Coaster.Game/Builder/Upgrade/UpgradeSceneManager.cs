using System.Collections;
using Coaster.Engine;
using Coaster.Game.Framework;

namespace Coaster.Game.Builder;

/// <summary>
/// The manager of "wux_upgrade": the notice stands for a few seconds of real time (a paused game must not keep the
/// player here), then the menus take over, loaded directly without the ad policy.
/// </summary>
public sealed class UpgradeSceneManager : Behaviour
{
    public const float NoticeSeconds = 5f;
    // The menus' scenes; their names join the scene table when those scenes are built.
    public const string MenuScene = SceneNames.Menu;
    public const string VRMenuScene = SceneNames.ChannelsVr;

    protected override void Start() => StartCoroutine(ReturnToMenus());

    private IEnumerator ReturnToMenus()
    {
        yield return new WaitForSecondsRealtime(NoticeSeconds);
        var vr = QvApi.VR;
        string next = vr != null && vr.IsVREnabled() ? VRMenuScene : MenuScene;
        if (!SceneManager.CanLoad(next))
        {
            // Until the menus exist the notice stays, rather than failing a load.
            Debug.LogWarning("The upgrade notice cannot return to \"" + next + "\": that scene is not in the build");
            yield break;
        }
        SceneManager.LoadScene(next);
    }
}
