namespace Coaster.Game.Online;

/// <summary>What a reward or claim raised: levels gained and the level rewards paid with them.</summary>
public class WUXO_CLAIM_INFO : DATA_CONTAINER
{
    public int levelUps;
    public int totalDiamonds;
    public int totalCash;
}
