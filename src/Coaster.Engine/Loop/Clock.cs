using System.Diagnostics;

namespace Coaster.Engine;

/// <summary>Seconds since the engine started, as the host counts them.</summary>
public interface IClock
{
    double Now { get; }
}

/// <summary>The machine's monotonic clock (changes of the wall clock do not move it).</summary>
public sealed class RealClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    public double Now => _watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that moves only when told: tests step frames and seconds exactly.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }
    public void Advance(double seconds) => Now += Math.Max(0, seconds);
}
