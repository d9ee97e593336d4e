namespace Coaster.Game.Online;

/// <summary>One park named by the "GetParkNames" script.</summary>
public class Park
{
    public string Id { get; set; } = "";
    public string Name { get; set; } = "";
}
