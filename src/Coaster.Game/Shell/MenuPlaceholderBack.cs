using Coaster.Engine;
using Coaster.Game.Framework;

namespace Coaster.Game.Shell;

/// <summary>Back in the flat menu asks whether to quit.</summary>
public sealed class MenuPlaceholderBack : Behaviour
{
    protected override void Update()
    {
        if (QvApi.Input.GetButtonDown(GameActions.Back)) SceneManager.LoadScene(SceneNames.ExitMenu);
    }
}
