/*
 * Wraps parks whose names WUXO.BadWordFilter rewrites in place.
 */
namespace Coaster.Game.Online;

public class WUXO_PARK_LIST : DATA_CONTAINER
{
    public List<WUXO_PARK> parks = new();
}
