namespace Coaster.Engine;

/// <summary>
/// The frame clock of one engine instance. Running times add up in double precision: in single
/// precision a frame of 1/144 s would lose 1.6 percent of its length after half an hour.
/// </summary>
internal sealed class EngineTime
{
    public const float MaximumDeltaTime = 1f / 3f;

    public float TimeScale = 1f;
    public float FixedDeltaTime = 0.02f;
    public float DeltaTime;
    public float UnscaledDeltaTime;
    public float SmoothDeltaTime;
    public double Time;
    public double UnscaledTime;
    public double FixedTime;
    public double RealtimeSinceStartup;
    public int FrameCount;
    public bool InFixedStep;

    /// <summary>Advances by one frame of <paramref name="realDelta"/> seconds.</summary>
    public void BeginFrame(double realNow, float realDelta)
    {
        FrameCount++;
        RealtimeSinceStartup = realNow;
        UnscaledDeltaTime = realDelta;
        UnscaledTime += realDelta;
        DeltaTime = MathF.Min(realDelta, MaximumDeltaTime) * TimeScale;
        Time += DeltaTime;
        // An average over the last few frames: a single slow frame nudges it rather than jolting what follows it.
        SmoothDeltaTime = FrameCount == 1 ? DeltaTime : SmoothDeltaTime + (DeltaTime - SmoothDeltaTime) * SmoothingFactor;
    }

    /// <summary>How much of each new frame's length the smoothed frame time takes in.</summary>
    public const float SmoothingFactor = 0.2f;
}

/// <summary>Frame time, scaled and real, and the global time scale.</summary>
public static class Time
{
    private static EngineTime T => Engine.Current.Time;

    /// <summary>Seconds of the last frame, scaled and capped at 1/3 s; the fixed step inside fixed updates.</summary>
    public static float deltaTime => T.InFixedStep ? T.FixedDeltaTime : T.DeltaTime;
    public static float unscaledDeltaTime => T.UnscaledDeltaTime;
    /// <summary>The scaled frame time averaged over recent frames, for motion that should not jerk with one slow frame.</summary>
    public static float smoothDeltaTime => T.SmoothDeltaTime;
    public static float time => (float)timeAsDouble;
    public static float unscaledTime => (float)T.UnscaledTime;
    public static float fixedTime => (float)T.FixedTime;
    /// <summary>The same times in full precision: differences of them stay exact in a long session.</summary>
    public static double timeAsDouble => T.InFixedStep ? T.FixedTime : T.Time;
    public static double unscaledTimeAsDouble => T.UnscaledTime;
    public static double fixedTimeAsDouble => T.FixedTime;
    public static float fixedDeltaTime { get => T.FixedDeltaTime; set => T.FixedDeltaTime = MathF.Max(0.0001f, value); }
    public static float realtimeSinceStartup => (float)Engine.Current.RealNow;
    public static double realtimeSinceStartupAsDouble => Engine.Current.RealNow;
    public static int frameCount => T.FrameCount;
    public static float maximumDeltaTime => EngineTime.MaximumDeltaTime;
    public static bool inFixedTimeStep => T.InFixedStep;

    public static float timeScale
    {
        get => T.TimeScale;
        set => T.TimeScale = MathF.Max(0f, value);
    }
}
