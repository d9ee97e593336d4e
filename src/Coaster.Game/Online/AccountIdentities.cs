namespace Coaster.Game.Online;

/// <summary>The identities attached to the signed-in profile.</summary>
public sealed class AccountIdentities
{
    public string? profileId;
    public string? deviceAnonymousId;
    /// <summary>The address of the profile's e-mail identity; "" when it has none.</summary>
    public string? email;
    /// <summary>Identity kinds as the backend names them, in the reply's order.</summary>
    public List<string> accountServices = new();

    public bool HasAccount(IAccountService service) => HasAccount(service.GetServiceId());

    public bool HasAccount(string accountServiceId) =>
        accountServices.Any(s => s.ToLowerInvariant() == accountServiceId.ToLowerInvariant());
}
