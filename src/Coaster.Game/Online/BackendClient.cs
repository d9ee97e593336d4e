using System.Security.Cryptography;
using Coaster.Backend;
using Coaster.Backend.Transport;
using Coaster.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Coaster.Game.Online;

/// <summary>
/// The game's link to its backend: uses the registered transport, holds the session token and keeps the device's anonymous id,
/// profile id and last sign-in kind in the preferences between runs. Replies come back on the main thread on a later frame.
/// </summary>
public sealed class BackendClient : Behaviour
{
    internal const string AnonymousIdKey = "cloud.anonymousId";
    internal const string ProfileIdKey = "cloud.profileId";
    internal const string AuthKindKey = "cloud.authKind";
    internal const string AnonymousKind = "anonymous";
    internal const string EmailKind = "email";

    /// <summary>Success gets the reply text; failure gets status, reason code and the error text.</summary>
    public delegate void Failure(int status, int reasonCode, string error);

    private IBackendTransport? _transport;
    private string? _sessionToken;
    private int _anonymousSignInsOnTheirWay;

    public bool IsInitialized => _transport is not null;

    /// <summary>A session is held (the backend may still have expired it; a refusal for that drops it).</summary>
    public bool IsAuthenticated => _sessionToken is not null;

    public string AnonymousId => Preferences.GetString(AnonymousIdKey);
    public string ProfileId => Preferences.GetString(ProfileIdKey);
    public string AuthenticationKind => Preferences.GetString(AuthKindKey);

    /// <summary>An anonymous sign-in is waiting for its reply; its id must not be replaced meanwhile.</summary>
    public bool AnonymousSignInPending => _anonymousSignInsOnTheirWay > 0;

    public void ClearProfileId() => Preferences.DeleteKey(ProfileIdKey);
    public void ClearAnonymousId() => Preferences.DeleteKey(AnonymousIdKey);
    public void ClearAuthenticationKind() => Preferences.DeleteKey(AuthKindKey);

    /// <summary>
    /// Takes the transport the host registered (the embedded backend, or a server for "--backend URL"). With none, every
    /// call answers that the backend is not available.
    /// </summary>
    public void Initialize()
    {
        _transport ??= Coaster.Engine.Engine.Current.Services.Find<IBackendTransport>();
    }

    /// <summary>
    /// Signs in with the device's anonymous id, making and saving a new one first when there is none, so a sign-in
    /// whose reply is lost still leads back to the same profile.
    /// </summary>
    public void AuthenticateAnonymous(Action<string> succeeded, Failure failed)
    {
        var anonymousId = SavedAnonymousId();
        var parameters = new JObject { ["anonymousId"] = anonymousId };
        if (ProfileId.Length > 0) parameters["profileId"] = ProfileId;
        _anonymousSignInsOnTheirWay++;
        Send("authenticateAnonymous", parameters, signIn: true, reply =>
        {
            _anonymousSignInsOnTheirWay--;
            if (reply.IsSuccess) TakeSignIn(reply, AnonymousKind, succeeded, failed);
            else failed(reply.Status, reply.ReasonCode, reply.Json);
        });
    }

    /// <summary>Signs in by e-mail (no new account) and binds this device to the restored profile.</summary>
    public void AuthenticateEmail(string email, string password, Action<string> succeeded, Failure failed)
    {
        var anonymousId = SavedAnonymousId();
        var parameters = new JObject { ["email"] = email, ["password"] = password, ["anonymousId"] = anonymousId };
        Send("authenticateEmail", parameters, signIn: true, reply =>
        {
            if (reply.IsSuccess) TakeSignIn(reply, EmailKind, succeeded, failed);
            else failed(reply.Status, reply.ReasonCode, reply.Json);
        });
    }

    private void TakeSignIn(BackendReply reply, string kind, Action<string> succeeded, Failure failed)
    {
        string profileId;
        try
        {
            profileId = CloudJson.TextOf(CloudJson.Need(CloudJson.Parse(reply.Json), "data", "profileId"));
        }
        catch (Exception e) when (CloudJson.IsReplyFault(e))
        {
            failed(reply.Status, ReasonCodes.BadReply, "The sign-in reply could not be read.");
            return;
        }
        _sessionToken = reply.SessionToken;
        Preferences.SetString(ProfileIdKey, profileId);
        Preferences.SetString(AuthKindKey, kind);
        succeeded(reply.Json);
    }

    /// <summary>One backend request on the current session.</summary>
    public void Request(string operation, JObject? parameters, Action<string> succeeded, Failure failed) =>
        Send(operation, parameters, signIn: false, reply =>
        {
            if (reply.IsSuccess) succeeded(reply.Json);
            else failed(reply.Status, reply.ReasonCode, reply.Json);
        });

    public void Heartbeat(Action<string> succeeded, Failure failed) => Request("heartbeat", null, succeeded, failed);

    private void Send(string operation, JObject? parameters, bool signIn, Action<BackendReply> done)
    {
        var mainThread = Coaster.Engine.Engine.Current.MainThread;
        var token = signIn ? null : _sessionToken;
        var transport = _transport;
        if (transport is null)
        {
            mainThread.Post(() => done(BackendReply.Fail(0, ReasonCodes.Unreachable, "The backend is not available.")));
            return;
        }
        string json = parameters?.ToString(Formatting.None) ?? "";
        Task<BackendReply> call;
        try
        {
            call = transport.Call(operation, json, token);
        }
        catch (ObjectDisposedException)
        {
            mainThread.Post(() => done(BackendReply.Fail(0, ReasonCodes.Unreachable, "The backend is closed.")));
            return;
        }
        call.ContinueWith(t =>
        {
            var reply = t.Status == TaskStatus.RanToCompletion
                ? t.Result
                : BackendReply.Fail(0, ReasonCodes.Internal, "The backend call did not complete.");
            mainThread.Post(() =>
            {
                // A refused session is gone for good: the next sign-in starts a new one.
                if (!signIn && token is not null && token == _sessionToken && reply.ReasonCode is ReasonCodes.NoSession or ReasonCodes.SessionExpired)
                    _sessionToken = null;
                done(reply);
            });
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    // The device's anonymous id, made and saved first when there is none yet.
    private string SavedAnonymousId()
    {
        var anonymousId = AnonymousId;
        if (anonymousId.Length > 0) return anonymousId;
        anonymousId = NewAnonymousId();
        Preferences.SetString(AnonymousIdKey, anonymousId);
        SavePreferences();
        return anonymousId;
    }

    private static string NewAnonymousId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));

    internal static void SavePreferences()
    {
        try
        {
            Preferences.Save();
        }
        catch (IOException e)
        {
            Debug.LogWarning("Could not save preferences: " + e.Message);
        }
    }

    protected override void OnApplicationQuit() => Close();

    protected override void OnDestroy() => Close();

    // The transport belongs to the engine's services, which close it at shutdown.
    internal void Close()
    {
        _transport = null;
        _sessionToken = null;
    }
}
