using Coaster.Engine;

namespace Coaster.Game.Online;

public static partial class WUXO
{
    public const string PrefSecuredEmail = "secured_email";

    /// <summary>The address linked or restored last on this device; "" when none. The password is never kept.</summary>
    public static string GetCachedLinkedEmailAccount() => Preferences.GetString(PrefSecuredEmail, "");

    /// <summary>Secures the current profile with an e-mail address and password.</summary>
    public static void LinkEmailAccount(string email, string password, Action? succeeded, Action<WUXO_ERROR>? failed) =>
        SignIn(() =>
        {
            var account = new AccountEmailPassword();
            account.SetCredentials(email, password);
            qvCloud.LinkAccount(account, _ =>
            {
                Preferences.SetString(PrefSecuredEmail, email);
                BackendClient.SavePreferences();
                succeeded?.Invoke();
            }, f => failed?.Invoke(new WUXO_ERROR(f)));
        }, failed);

    /// <summary>Brings the profile that owns the address onto this device: wallet, level and park name become that profile's.</summary>
    public static void RestoreEmailAccount(string email, string password, Action? succeeded, Action<WUXO_ERROR>? failed) =>
        WithSession(() =>
        {
            var account = new AccountEmailPassword();
            account.SetCredentials(email, password);
            qvCloud.RestoreAccount(account, r =>
            {
                Preferences.SetString(PrefSecuredEmail, email);
                BackendClient.SavePreferences();
                ClearCache();
                ReadPlayerState(r.jsonData);
                succeeded?.Invoke();
            }, f => failed?.Invoke(new WUXO_ERROR(f)));
        }, failed);

    /// <summary>Asks the backend to mail a password-reset code to the address.</summary>
    public static void ResetPasswordEmailAccount(string email, Action? succeeded, Action<WUXO_ERROR>? failed) =>
        WithSession(() => new AccountEmailPassword().ResetPassword(email, succeeded, f => failed?.Invoke(new WUXO_ERROR(f))), failed);

    // The account screen can sit idle past the session's limit; a lapsed session is renewed first, or every retry would
    // fail "Requires Authentication".
    private static void WithSession(Action then, Action<WUXO_ERROR>? failed)
    {
        if (qvCloud.IsAuthenticated()) then();
        else SignIn(then, failed);
    }
}
