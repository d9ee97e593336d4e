using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Coaster.Backend.Storage;

/// <summary>
/// SQLite storage in WAL mode. Reads run on pooled connections of their own; writes go to one writer thread that
/// takes every write waiting at that moment into one transaction (group commit), with a savepoint per write so a
/// failing write is undone alone. A write's task completes only after its group has committed.
/// </summary>
public sealed class SqliteBackendStore : IBackendStore
{
    private const int MaxGroup = 512;

    private readonly string _connectionString;
    private readonly ConcurrentBag<SqliteSlot> _readers = new();
    private readonly BlockingCollection<WriteJob> _queue = new();
    private readonly Thread _writerThread;
    private readonly SqliteSlot _writer;
    private volatile bool _disposed;
    private readonly FileStream? _identity;
    private readonly string? _identityLink;
    private readonly string? _identityTarget;
    private volatile bool _lost;

    /// <summary>Raised once, with the database path, when the file the store opened is deleted or replaced.</summary>
    public event Action<string>? FileLost;

    /// <summary>How often an idle writer checks the file is still there.</summary>
    private const int IdleCheckMs = 5000;

    /// <summary>Free bytes below which the database's disk counts as full.</summary>
    public const long MinFreeBytes = 1024 * 1024;

    public string DatabasePath { get; }

    /// <param name="path">The database file; its folder is created when missing.</param>
    /// <param name="fullSync">true: each commit reaches the disk before it is acknowledged (survives power loss, not only a killed process).</param>
    public SqliteBackendStore(string path, bool fullSync = true)
    {
        DatabasePath = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(DatabasePath);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = false,
            DefaultTimeout = 30,
        }.ToString();

        var connection = Open();
        Pragma(connection, "PRAGMA journal_mode = WAL;");
        Pragma(connection, fullSync ? "PRAGMA synchronous = FULL;" : "PRAGMA synchronous = NORMAL;");
        SqliteSchema.Migrate(connection);
        _writer = new SqliteSlot(connection);

        // A handle of our own on the file tells whether the path still names it: on Linux its /proc link gains
        // " (deleted)" or another path once the file is removed, its folder deleted or another file put in its place.
        try
        {
            _identity = new FileStream(DatabasePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            var link = "/proc/self/fd/" + _identity.SafeFileHandle.DangerousGetHandle().ToString();
            if (new FileInfo(link).LinkTarget is { } target)
            {
                _identityLink = link;
                _identityTarget = target;
            }
        }
        catch (IOException)
        {
            _identity = null;
        }

        _writerThread = new Thread(WriterLoop) { IsBackground = true, Name = "backend-writer" };
        _writerThread.Start();
    }

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        Pragma(connection, "PRAGMA busy_timeout = 10000;");
        return connection;
    }

    private static void Pragma(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public Task<T> Read<T>(Func<IStoreReader, T> work)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_readers.TryTake(out var slot))
        {
            var connection = Open();
            Pragma(connection, "PRAGMA query_only = 1;");
            slot = new SqliteSlot(connection);
        }
        try
        {
            // A deferred transaction gives the whole read one snapshot of the WAL.
            using var tx = slot.Connection.BeginTransaction(deferred: true);
            slot.Transaction = tx;
            var result = work(new SqliteStoreTx(slot));
            tx.Commit();
            return Task.FromResult(result);
        }
        catch (Exception e)
        {
            return Task.FromException<T>(e);
        }
        finally
        {
            slot.Transaction = null;
            if (_disposed) slot.Dispose();
            else _readers.Add(slot);
        }
    }

    public Task<T> Write<T>(Func<IStoreWriter, T> work)
    {
        var job = new WriteJob<T>(work);
        try
        {
            _queue.Add(job);
        }
        catch (InvalidOperationException)
        {
            throw new ObjectDisposedException(nameof(SqliteBackendStore));
        }
        return job.Task;
    }

    private void WriterLoop()
    {
        var group = new List<WriteJob>(MaxGroup);
        var tx = new SqliteStoreTx(_writer);
        while (!_queue.IsCompleted)
        {
            group.Clear();
            try
            {
                if (!_queue.TryTake(out var first, IdleCheckMs))
                {
                    FileIntact();
                    continue;
                }
                group.Add(first);
            }
            catch (InvalidOperationException)
            {
                break;
            }
            while (group.Count < MaxGroup && _queue.TryTake(out var more)) group.Add(more);
            RunGroup(group, tx);
        }
    }

    private void RunGroup(List<WriteJob> group, SqliteStoreTx tx)
    {
        SqliteTransaction? transaction = null;
        try
        {
            if (_lost) throw new IOException("The database file is gone.");
            transaction = _writer.Connection.BeginTransaction(deferred: false);
            _writer.Transaction = transaction;
            foreach (var job in group)
            {
                _writer.Execute("SAVEPOINT job;");
                try
                {
                    job.Run(tx);
                    _writer.Execute("RELEASE job;");
                }
                catch (Exception e)
                {
                    _writer.Execute("ROLLBACK TO job;");
                    _writer.Execute("RELEASE job;");
                    job.SetError(e);
                }
            }
            transaction.Commit();
            // Committed into a file nobody will open again is not kept: such writes are never acknowledged.
            if (!FileIntact()) throw new IOException("The database file is gone.");
        }
        catch (Exception e)
        {
            // Nothing of the group reached the database: every write of it fails, also those that ran cleanly.
            try { transaction?.Rollback(); } catch (SqliteException) { }
            var failure = new BackendFailure(503, ReasonCodes.StorageUnavailable, "Storage could not commit: " + e.Message);
            foreach (var job in group) job.SetError(failure, overwrite: true);
        }
        finally
        {
            _writer.Transaction = null;
            transaction?.Dispose();
        }
        foreach (var job in group) job.Complete();
    }

    /// <summary>Whether the path still names the file the store opened; the first time it does not, raises <see cref="FileLost"/>.</summary>
    private bool FileIntact()
    {
        if (_lost) return false;
        bool intact;
        try
        {
            intact = _identityLink != null ? new FileInfo(_identityLink).LinkTarget == _identityTarget : File.Exists(DatabasePath);
        }
        catch (IOException)
        {
            intact = false;
        }
        if (intact) return true;
        _lost = true;
        FileLost?.Invoke(DatabasePath);
        return false;
    }

    /// <summary>Throws when the database file is gone or its disk is full; health checks call it before their write.</summary>
    public void CheckFile()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!FileIntact()) throw new IOException($"The database file {DatabasePath} is gone.");
        long free;
        try
        {
            free = new DriveInfo(Path.GetDirectoryName(DatabasePath)!).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
        {
            return; // a disk that cannot be asked is left to the write that follows
        }
        if (free < MinFreeBytes) throw new IOException($"The disk of {DatabasePath} is full ({free} bytes free).");
    }

    /// <summary>Copies the live database to <paramref name="path"/> through SQLite's online backup, writes going on meanwhile.</summary>
    public void Backup(string path) => Backup(DatabasePath, path);

    /// <summary>An online backup of the database file <paramref name="databasePath"/> (which a server may be using) to <paramref name="path"/>.</summary>
    public static void Backup(string databasePath, string path)
    {
        var target = Path.GetFullPath(path);
        if (File.Exists(target)) throw new IOException($"{target} exists already; a backup never overwrites a file.");
        var folder = Path.GetDirectoryName(target);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        using var source = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.GetFullPath(databasePath), Mode = SqliteOpenMode.ReadOnly, Pooling = false, DefaultTimeout = 30,
        }.ToString());
        using var copy = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = target, Pooling = false }.ToString());
        source.Open();
        copy.Open();
        source.BackupDatabase(copy);
        // The copy is one self-contained file, not a WAL database with a log beside it.
        Pragma(copy, "PRAGMA journal_mode = DELETE;");
    }

    /// <summary>Finishes every write already queued, folds the write-ahead log into the file and closes the database.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _queue.CompleteAdding();
        _writerThread.Join();
        while (_readers.TryTake(out var reader)) reader.Dispose();
        try
        {
            Pragma(_writer.Connection, "PRAGMA wal_checkpoint(TRUNCATE);");
        }
        catch (SqliteException)
        {
            // A reader still holding the log only keeps it from being truncated; the data is committed either way.
        }
        _writer.Dispose();
        _identity?.Dispose();
        while (_readers.TryTake(out var slot)) slot.Dispose();
        _queue.Dispose();
    }

    private abstract class WriteJob
    {
        public abstract void Run(IStoreWriter writer);
        public abstract void SetError(Exception error, bool overwrite = false);
        public abstract void Complete();
    }

    private sealed class WriteJob<T>(Func<IStoreWriter, T> work) : WriteJob
    {
        private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? _result;
        private Exception? _error;

        public Task<T> Task => _done.Task;

        public override void Run(IStoreWriter writer) => _result = work(writer);

        public override void SetError(Exception error, bool overwrite = false)
        {
            if (_error == null || overwrite) _error = error;
        }

        public override void Complete()
        {
            if (_error != null) _done.TrySetException(_error);
            else _done.TrySetResult(_result!);
        }
    }
}
