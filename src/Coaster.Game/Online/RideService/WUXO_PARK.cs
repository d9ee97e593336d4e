namespace Coaster.Game.Online;

/// <summary>A player's profile shown as a park; each statistic is -1 until known.</summary>
public class WUXO_PARK : DATA_CONTAINER
{
    public string parkName = "";
    public string userId = "";
    public string userData = "";
#pragma warning disable IDE1006 // named as the stored payload names them
    public int stats_views = -1;
    public int stats_likes = -1;
    public int stats_followers = -1;
    public int stats_score = -1;
    public int stats_rank = -1;
#pragma warning restore IDE1006
}
