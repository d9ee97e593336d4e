namespace Coaster.Backend.Transport;

/// <summary>The embedded backend: the game runs the backend itself on a SQLite file in its data folder.</summary>
public sealed class InProcessTransport : IBackendTransport
{
    public const string DatabaseFileName = "backend.db";

    private readonly BackendService _backend;
    private readonly bool _ownsBackend;

    /// <summary>Opens (or creates) the database "backend.db" in <paramref name="dataFolder"/>.</summary>
    public InProcessTransport(string dataFolder, BackendOptions? options = null)
        : this(BackendService.OpenSqlite(Path.Combine(dataFolder, DatabaseFileName), options), ownsBackend: true)
    {
    }

    public InProcessTransport(BackendService backend, bool ownsBackend = false)
    {
        _backend = backend;
        _ownsBackend = ownsBackend;
    }

    public BackendService Backend => _backend;

    // Off the caller's thread: the game's main thread must never wait for storage.
    public Task<BackendReply> Call(string operation, string jsonParams, string? sessionToken, CancellationToken cancellationToken = default) =>
        Task.Run(() => _backend.Handle(new BackendRequest(operation, jsonParams, sessionToken)), cancellationToken);

    public void Dispose()
    {
        if (_ownsBackend) _backend.Dispose();
    }
}
