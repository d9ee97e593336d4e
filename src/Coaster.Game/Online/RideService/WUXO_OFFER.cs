/*
 * Carries an offer into WUXO.ClaimOffer, which pays only a positive totalCash.
 */
namespace Coaster.Game.Online;

/// <summary>A cash offer.</summary>
public class WUXO_OFFER : DATA_CONTAINER
{
    public string? id;
    public int totalCash;
    public string? message;
}
