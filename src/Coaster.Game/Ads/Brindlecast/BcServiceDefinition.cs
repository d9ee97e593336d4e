namespace Coaster.Game.Ads;

/// <summary>One service of a session: its id, base address and access key.</summary>
public sealed class BcServiceDefinition
{
#pragma warning disable IDE1006 // named as the framework's design names them
    public string id = "";
    public string url = "";
    public string key = "";
#pragma warning restore IDE1006
}
