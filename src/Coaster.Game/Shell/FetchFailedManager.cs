using Coaster.Engine;
using Coaster.Game.Framework;

namespace Coaster.Game.Shell;

/// <summary>"fetch-failed": the catalogue could not be read. Retry runs the whole start scene again; Escape quits.</summary>
public sealed class FetchFailedManager : Behaviour
{
    public void ClickRetry() => SceneManager.LoadScene(SceneNames.FetchContent);

    protected override void Update()
    {
        if (Input.GetButtonDown(GameActions.Escape)) QvApi.QuitApp();
    }
}
