namespace Coaster.Game.Online;

/// <summary>The builder's content catalogue.</summary>
public class WUXO_CONTENT_DATABASE : DATA_CONTAINER
{
    public List<WUXO_CONTENT_PACK> propPacks = new();
}
