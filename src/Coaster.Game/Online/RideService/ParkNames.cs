namespace Coaster.Game.Online;

/// <summary>The answer of the "GetParkNames" script.</summary>
public class ParkNames
{
    public List<Park> Parks { get; set; } = new();
}
