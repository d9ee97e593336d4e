namespace Coaster.Game.Ads;

/// <summary>The session reply: the services open to this app.</summary>
public sealed class BcSessionSettings
{
#pragma warning disable IDE1006 // named as the framework's design names them
    public List<BcServiceDefinition> services = new();
#pragma warning restore IDE1006
}
