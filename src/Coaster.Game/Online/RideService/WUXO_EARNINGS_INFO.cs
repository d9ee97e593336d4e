/*
 * Carries one ride's pending reward from WUXO.GatherEarning to WUXO.ClaimEarning, which takes the
 * whole record back when the player claims it.
 */
namespace Coaster.Game.Online;

/// <summary>Pending earnings of one ride.</summary>
public class WUXO_EARNINGS_INFO : DATA_CONTAINER
{
    public int cash;
    public int diamonds;
    public int xp;
    public int views;
    public int favs;
#pragma warning disable IDE1006 // named as the stored payload names them
    public int views_extra;
    public int favs_extra;
#pragma warning restore IDE1006
    public WUXO_RIDE_REF? rideRef;
}
