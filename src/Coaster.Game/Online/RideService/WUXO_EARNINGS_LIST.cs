/*
 * Wraps gathered earnings in the order in which the console claims them.
 */
namespace Coaster.Game.Online;

public class WUXO_EARNINGS_LIST : DATA_CONTAINER
{
    public List<WUXO_EARNINGS_INFO> rewards = new();
}
