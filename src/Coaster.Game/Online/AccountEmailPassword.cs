using Newtonsoft.Json.Linq;

namespace Coaster.Game.Online;

/// <summary>
/// The e-mail and password account. The password stays in this object's memory and goes only to the backend:
/// it is never stored, logged or shown.
/// </summary>
public sealed class AccountEmailPassword : IAccountService
{
    private string? _email;
    private string? _password;

    public void SetCredentials(string email, string password)
    {
        _email = email;
        _password = password;
    }

    public string GetServiceId() => "email";

    public void LinkAccount(Action<CloudResult>? succeeded, Action<CloudResult>? failed) =>
        qvCloud.AccountRequest((bc, ok, fail) =>
            bc.Request("attachEmailIdentity", new JObject { ["email"] = _email ?? "", ["password"] = _password ?? "" }, ok, fail), succeeded, failed);

    /// <summary>Detaches the address, also when the profile is left with its anonymous identity alone.</summary>
    public void RemoveAccount(Action<CloudResult>? succeeded, Action<CloudResult>? failed) =>
        qvCloud.AccountRequest((bc, ok, fail) => bc.Request("detachEmailIdentity", new JObject { ["email"] = _email ?? "" }, ok, fail), succeeded, failed);

    /// <summary>Signs in with the address and password; never makes a new account.</summary>
    public void AuthenticateInCloud(Action<CloudResult>? succeeded, Action<CloudResult>? failed) =>
        qvCloud.AccountRequest((bc, ok, fail) => bc.AuthenticateEmail(_email ?? "", _password ?? "", ok, fail), succeeded, failed);

    public void ResetPassword(string email, Action? succeeded, Action<CloudResult>? failed)
    {
        if (string.IsNullOrEmpty(email) && qvCloud.IsAuthenticated())
        {
            if (failed is not null) Coaster.Engine.Engine.Current.MainThread.Post(() => failed(new CloudResult(CloudResult.ClientErrorCode, "Must have a email string", null)));
            return;
        }
        _email = email;
        qvCloud.AccountRequest((bc, ok, fail) => bc.Request("requestPasswordReset", new JObject { ["email"] = email }, ok, fail), _ => succeeded?.Invoke(), failed);
    }
}
