using System.Collections.Concurrent;

namespace Coaster.Engine;

/// <summary>
/// Results of background work (web requests, backend calls) reach the game only through this queue,
/// pumped once per frame on the main thread.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private int _pending;

    /// <summary>Any thread may post; the action runs at the start of a later frame.</summary>
    public void Post(Action action)
    {
        Interlocked.Increment(ref _pending);
        _queue.Enqueue(action);
    }

    public int Pending => Volatile.Read(ref _pending);

    /// <summary>Runs what was posted before this pump began; posts made while pumping wait for the next frame.</summary>
    internal void Pump()
    {
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var action); i++)
        {
            Interlocked.Decrement(ref _pending);
            try
            {
                action();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }
}
