using System.Collections.Concurrent;
using System.Diagnostics;
using Coaster.Backend.Operations;
using Coaster.Backend.Storage;

namespace Coaster.Backend;

/// <summary>
/// The backend: checks a request, finds its operation, checks the session token and runs the operation against storage.
/// Every outcome is a <see cref="BackendReply"/>; nothing thrown inside reaches the caller.
/// </summary>
public sealed class BackendService : IDisposable
{
    private readonly Dictionary<string, Operation> _operations = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, SessionRow> _sessions = new(StringComparer.Ordinal);
    private readonly bool _ownsStore;

    public IBackendStore Store { get; }
    public BackendOptions Options { get; }
    public IReadOnlyCollection<string> OperationNames => _operations.Keys;

    public BackendService(IBackendStore store, BackendOptions? options = null, bool ownsStore = true)
    {
        Store = store;
        Options = options ?? new BackendOptions();
        _ownsStore = ownsStore;
        foreach (var op in AccountOperations.All.Concat(PlayerOperations.All).Concat(EntityOperations.All)
                     .Concat(LeaderboardOperations.All).Concat(ScriptOperations.All))
            _operations.Add(op.Name, op);
    }

    /// <summary>A backend on a SQLite file (created with its folder when missing).</summary>
    public static BackendService OpenSqlite(string databasePath, BackendOptions? options = null) =>
        new(new SqliteBackendStore(databasePath), options);

    public long Now => Options.Clock.GetUtcNow().ToUnixTimeMilliseconds();

    public async Task<BackendReply> Handle(BackendRequest request)
    {
        var started = Stopwatch.GetTimestamp();
        var reply = await HandleInner(request).ConfigureAwait(false);
        Options.Log?.Invoke($"{Safe(request.Operation)} {reply.Status} {reply.ReasonCode} {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0.0}ms");
        return reply;
    }

    // Operation names come from the caller; only known names are logged as they are.
    private string Safe(string? name) => name != null && _operations.ContainsKey(name) ? name : "(unknown)";

    private async Task<BackendReply> HandleInner(BackendRequest request)
    {
        try
        {
            if (request.Operation == null || !_operations.TryGetValue(request.Operation, out var op))
                return BackendReply.Fail(400, ReasonCodes.UnknownOperation, "Unknown operation.");
            if (request.ParamsJson is { Length: > BackendOptions.MaxParamsChars })
                return BackendReply.Fail(413, ReasonCodes.TooLarge, "The request is too large.");
            var parameters = Params.Parse(request.ParamsJson);
            var now = Now;
            string? profileId = null;
            if (op.NeedsSession) profileId = await CheckSession(request.SessionToken, now).ConfigureAwait(false);
            return await op.Run(new CallContext(Store, Options, profileId, now), parameters).ConfigureAwait(false);
        }
        catch (BackendFailure failure)
        {
            return BackendReply.Fail(failure.Status, failure.ReasonCode, failure.Message);
        }
        catch (OverflowException)
        {
            return BackendReply.Fail(400, ReasonCodes.InvalidParameter, "A value is out of range.");
        }
        catch (ObjectDisposedException)
        {
            return BackendReply.Fail(503, ReasonCodes.StorageUnavailable, "The backend is shutting down.");
        }
        catch (Exception e)
        {
            Options.Log?.Invoke($"{Safe(request.Operation)} failed inside: {e.GetType().Name}");
            return BackendReply.Fail(500, ReasonCodes.Internal, "Internal error.");
        }
    }

    /// <summary>Finds the profile of a live session. Expiry slides: a session used in the second half of its life is extended.</summary>
    private async Task<string> CheckSession(string? token, long now)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 256)
            throw new BackendFailure(403, ReasonCodes.NoSession, "This operation needs a session.");
        var hash = Secrets.Sha256(token);
        if (!_sessions.TryGetValue(hash, out var session))
        {
            session = await Store.Read(r => r.GetSession(hash)).ConfigureAwait(false)
                      ?? throw new BackendFailure(403, ReasonCodes.NoSession, "Unknown session.");
            _sessions[hash] = session;
        }
        if (session.ExpiresAt <= now)
        {
            _sessions.TryRemove(hash, out _);
            throw new BackendFailure(403, ReasonCodes.SessionExpired, "The session has expired; sign in again.");
        }
        var idle = Options.SessionIdleSeconds * 1000L;
        if (session.ExpiresAt - now < idle / 2)
        {
            var expires = now + idle;
            await Store.Write(w =>
            {
                w.ExtendSession(hash, expires);
                return true;
            }).ConfigureAwait(false);
            _sessions[hash] = session with { ExpiresAt = expires };
        }
        return session.ProfileId;
    }

    public void Dispose()
    {
        if (_ownsStore) Store.Dispose();
    }
}
