using System.Diagnostics;
using System.Text;
using System.Text.Json;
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
    private readonly bool _ownsStore;

    public IBackendStore Store { get; }
    public BackendOptions Options { get; }
    public BackendGuards Guards { get; }
    public IReadOnlyCollection<string> OperationNames => _operations.Keys;

    public BackendService(IBackendStore store, BackendOptions? options = null, bool ownsStore = true)
    {
        Store = store;
        Options = options ?? new BackendOptions();
        Guards = new BackendGuards(Options);
        _ownsStore = ownsStore;
        if (store is SqliteBackendStore sqlite) sqlite.FileLost += OnFileLost;
        foreach (var op in AccountOperations.All.Concat(PlayerOperations.All).Concat(EntityOperations.All)
                     .Concat(LeaderboardOperations.All).Concat(ScriptOperations.All))
            _operations.Add(op.Name, op);
    }

    /// <summary>A backend on a SQLite file (created with its folder when missing).</summary>
    public static BackendService OpenSqlite(string databasePath, BackendOptions? options = null) =>
        new(new SqliteBackendStore(databasePath), options);

    public long Now => Options.Clock.GetUtcNow().ToUnixTimeMilliseconds();

    public Task<BackendReply> Handle(BackendRequest request) => Handle(request, null);

    /// <param name="clientAddress">The caller's network address (the server passes it); limits by address apply only with one.</param>
    public async Task<BackendReply> Handle(BackendRequest request, string? clientAddress)
    {
        var started = Stopwatch.GetTimestamp();
        var call = new CallState(clientAddress);
        var reply = await HandleInner(request, call).ConfigureAwait(false);
        if (Options.Log != null) Options.Log(CallLine(request, call, reply, Stopwatch.GetElapsedTime(started).TotalMilliseconds));
        return reply;
    }

    /// <summary>The log line of a call refused before it reached the backend (a body too large or not UTF-8).</summary>
    public void LogRefused(string? operation, string? clientAddress, BackendReply reply, long startedTimestamp)
    {
        if (Options.Log == null) return;
        Options.Log(CallLine(new BackendRequest(operation ?? "", "", null), new CallState(clientAddress), reply,
            Stopwatch.GetElapsedTime(startedTimestamp).TotalMilliseconds));
    }

    /// <summary>What the log line of one call needs beyond the request and the reply.</summary>
    private sealed class CallState(string? clientAddress)
    {
        public string? ClientAddress { get; } = clientAddress;
        public CallContext? Context { get; set; }
    }

    // Operation names come from the caller; only known names are logged as they are.
    private string Safe(string? name) => name != null && _operations.ContainsKey(name) ? name : "(unknown)";

    /// <summary>A short, stable stand-in for a profile id in logs: lines of one player can be followed without naming them.</summary>
    internal static string ProfileTag(string? profileId) =>
        profileId == null ? "" : Secrets.Sha256("log:" + profileId)[..12].ToLowerInvariant();

    private string CallLine(BackendRequest request, CallState call, BackendReply reply, double ms) => LogLine(w =>
    {
        w.WriteString("client", call.ClientAddress ?? "local");
        w.WriteString("op", Safe(request.Operation));
        w.WriteString("profile", ProfileTag(call.Context?.LoggedProfileId));
        w.WriteNumber("status", reply.Status);
        w.WriteNumber("reason", reply.ReasonCode);
        w.WriteNumber("ms", Math.Round(ms, 2));
    });

    /// <summary>One JSON object per line, opening with the time.</summary>
    public string LogLine(Action<Utf8JsonWriter> members)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", Options.Clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            members(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private async Task<BackendReply> HandleInner(BackendRequest request, CallState call)
    {
        try
        {
            if (request.Operation == null || !_operations.TryGetValue(request.Operation, out var op))
                return BackendReply.Fail(400, ReasonCodes.UnknownOperation, "Unknown operation.");
            if (request.ParamsJson is { Length: > BackendOptions.MaxParamsChars })
                return BackendReply.Fail(413, ReasonCodes.TooLarge, "The request is too large.");
            var parameters = Params.Parse(request.ParamsJson);
            var now = Now;
            string? profileId = null, sessionHash = null;
            if (op.NeedsSession) (profileId, sessionHash) = await CheckSession(request.SessionToken, now).ConfigureAwait(false);
            var ctx = new CallContext(Store, Options, profileId, now, call.ClientAddress, Guards) { SessionHash = sessionHash };
            call.Context = ctx;
            return await op.Run(ctx, parameters).ConfigureAwait(false);
        }
        catch (BackendFailure failure)
        {
            return failure.ToReply();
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
            // Messages of storage and runtime exceptions name no parameter values; the stack says where.
            Options.Log?.Invoke(LogLine(w =>
            {
                w.WriteString("level", "error");
                w.WriteString("client", call.ClientAddress ?? "local");
                w.WriteString("op", Safe(request.Operation));
                w.WriteString("profile", ProfileTag(call.Context?.LoggedProfileId));
                w.WriteString("error", e.GetType().FullName + ": " + e.Message);
                w.WriteString("stack", e.StackTrace ?? "");
            }));
            return BackendReply.Fail(500, ReasonCodes.Internal, "Internal error.");
        }
    }

    /// <summary>Finds the profile of a live session. Expiry slides: a session used in the second half of its life is extended.</summary>
    private async Task<(string ProfileId, string Hash)> CheckSession(string? token, long now)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 256)
            throw new BackendFailure(403, ReasonCodes.NoSession, "This operation needs a session.");
        var hash = Secrets.Sha256(token);
        var cache = Guards.Sessions;
        if (!cache.TryGet(hash, out var session))
        {
            var generation = cache.Generation;
            session = await Store.Read(r => r.GetSession(hash)).ConfigureAwait(false)
                      ?? throw new BackendFailure(403, ReasonCodes.NoSession, "Unknown session.");
            cache.Put(session, generation, now);
        }
        if (session.ExpiresAt <= now)
        {
            cache.Remove(hash);
            throw new BackendFailure(403, ReasonCodes.SessionExpired, "The session has expired; sign in again.");
        }
        var idle = Options.SessionIdleSeconds * 1000L;
        if (session.ExpiresAt - now < idle / 2)
        {
            var expires = now + idle;
            var extended = await Store.Write(w => w.ExtendSession(hash, expires)).ConfigureAwait(false);
            // Gone from the database (revoked by another server or a sign-in elsewhere): the session is over.
            if (!extended)
            {
                cache.Remove(hash);
                throw new BackendFailure(403, ReasonCodes.NoSession, "Unknown session.");
            }
            cache.Update(session with { ExpiresAt = expires });
        }
        return (session.ProfileId, hash);
    }

    /// <summary>Proves storage works: the database is still the file opened, a small write commits and it reads back.
    /// Answers the schema version, or throws when storage fails.</summary>
    public async Task<int> CheckHealth()
    {
        if (Store is SqliteBackendStore sqlite) sqlite.CheckFile();
        var now = Now;
        return await Store.Write(w =>
        {
            w.TouchHealth(now);
            return w.GetSchemaVersion();
        }).ConfigureAwait(false);
    }

    // The one line an operator needs when the database file is gone: from here on no write is acknowledged.
    private void OnFileLost(string path)
    {
        var line = LogLine(w =>
        {
            w.WriteString("level", "error");
            w.WriteString("op", "storage");
            w.WriteString("error", $"The database file {path} is no longer the one the server opened (deleted or replaced); writes are refused until a restart.");
        });
        if (Options.Log != null) Options.Log(line);
        else Console.Error.WriteLine(line);
    }

    public void Dispose()
    {
        if (_ownsStore) Store.Dispose();
    }
}
