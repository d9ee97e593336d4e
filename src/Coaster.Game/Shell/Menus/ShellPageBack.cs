using Coaster.Engine;
using Coaster.Game.Framework;

namespace Coaster.Game.Shell;

/// <summary>Back, or its button, returns a page to the menu.</summary>
public sealed class ShellPageBack : Behaviour
{
    public void ClickBack() => SceneManager.LoadScene(SceneNames.Menu);

    protected override void Update()
    {
        if (QvApi.Input.GetButtonDown(GameActions.Back)) ClickBack();
    }
}
