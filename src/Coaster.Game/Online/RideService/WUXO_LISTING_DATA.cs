namespace Coaster.Game.Online;

/// <summary>The figures of the list a ride reference came from.</summary>
public class WUXO_LISTING_DATA : DATA_CONTAINER
{
    public int rank;
    public int views;
    public int favs;
    public int score;
    public int value;
}
