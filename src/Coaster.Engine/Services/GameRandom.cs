namespace Coaster.Engine;

/// <summary>
/// The process-wide random numbers (xorshift128). Its state can be saved and put back, so one
/// piece of code can seed it and afterwards restore what it found.
/// </summary>
public static class GameRandom
{
    /// <summary>The generator's complete state.</summary>
    public struct State
    {
        public uint s0, s1, s2, s3;
    }

    private static State _state = Seeded((int)(DateTime.UtcNow.Ticks & 0x7FFFFFFF));
    private static readonly object _lock = new();

    public static State state
    {
        get { lock (_lock) return _state; }
        set { lock (_lock) _state = value; }
    }

    public static void InitState(int seed)
    {
        lock (_lock) _state = Seeded(seed);
    }

    private static State Seeded(int seed)
    {
        // Spread the seed with a multiplicative sequence so that near seeds give unrelated streams.
        uint s = (uint)seed;
        State st;
        st.s0 = s;
        st.s1 = st.s0 * 1812433253u + 1u;
        st.s2 = st.s1 * 1812433253u + 1u;
        st.s3 = st.s2 * 1812433253u + 1u;
        if ((st.s0 | st.s1 | st.s2 | st.s3) == 0) st.s3 = 1;
        return st;
    }

    private static uint Next()
    {
        lock (_lock)
        {
            uint t = _state.s0 ^ (_state.s0 << 11);
            _state.s0 = _state.s1;
            _state.s1 = _state.s2;
            _state.s2 = _state.s3;
            _state.s3 = _state.s3 ^ (_state.s3 >> 19) ^ t ^ (t >> 8);
            return _state.s3;
        }
    }

    /// <summary>A float in 0..1, both ends included.</summary>
    public static float value => (Next() & 0x7FFFFF) / (float)0x7FFFFF;

    /// <summary>An integer with min ≤ n &lt; max (min when max ≤ min).</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(Next() % span));
    }

    /// <summary>A float with min ≤ f ≤ max.</summary>
    public static float Range(float min, float max) => min + (max - min) * value;

    public static Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.sqrMagnitude <= 1f) return v;
            }
        }
    }

    public static Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.sqrMagnitude <= 1f) return v;
            }
        }
    }

    public static Quaternion rotation => Quaternion.Euler(Range(0f, 360f), Range(0f, 360f), Range(0f, 360f));

    [ResetOnNewProcess]
    internal static void Reset() => InitState((int)(DateTime.UtcNow.Ticks & 0x7FFFFFFF));
}
