namespace Coaster.Backend;

/// <summary>
/// Runs password stretching a fixed number at a time, so a flood of calls that hash cannot take every core from the
/// cheap calls of other players. Callers beyond the running ones wait for a turn without holding a thread; past the
/// queue's length they are answered 503 with a time to retry.
/// </summary>
public sealed class HashPool(int concurrent, int queueLength)
{
    private readonly SemaphoreSlim _slots = new(Math.Max(1, concurrent));
    private readonly int _admitted = Math.Max(1, concurrent) + Math.Max(0, queueLength);
    private int _inside;

    /// <summary>Calls running or waiting now.</summary>
    public int Inside => Volatile.Read(ref _inside);

    public async Task<T> Run<T>(Func<T> hash)
    {
        if (Interlocked.Increment(ref _inside) > _admitted)
        {
            Interlocked.Decrement(ref _inside);
            throw new BackendFailure(503, ReasonCodes.Busy, "The server is busy checking passwords; try again shortly.") { RetryAfterSeconds = 1 };
        }
        try
        {
            await _slots.WaitAsync().ConfigureAwait(false);
            try
            {
                return hash();
            }
            finally
            {
                _slots.Release();
            }
        }
        finally
        {
            Interlocked.Decrement(ref _inside);
        }
    }
}
