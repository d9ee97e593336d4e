using Coaster.Engine;
using Coaster.Game.Online;

namespace Coaster.Game.Shell;

/// <summary>The rewards scene's controller: it shows the earnings the menu gathered.</summary>
public sealed class RewardsManager : Behaviour
{
#pragma warning disable IDE1006 // named as the rewards scene's design names it
    /// <summary>The earnings handed over by the menu, read when the scene starts.</summary>
    public static WUXO_EARNINGS_LIST? p_earnings;
#pragma warning restore IDE1006

    public static void OpenClaimEarnings(WUXO_EARNINGS_LIST earnings)
    {
        p_earnings = earnings;
        SceneManager.LoadScene(SceneNames.Rewards);
    }

    public void ClickBack() => SceneManager.LoadScene(SceneNames.Menu);
}
