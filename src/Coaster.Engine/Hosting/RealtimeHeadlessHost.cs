using System.Diagnostics;

namespace Coaster.Engine;

/// <summary>The engine without a window on the real clock, at a steady frame rate (command line).</summary>
public sealed class RealtimeHeadlessHost
{
    public RealtimeHeadlessHost(Engine engine) => Engine = engine;

    public Engine Engine { get; }
    public int TargetFps { get; set; } = 60;
    public FrameStats Stats { get; } = new();

    /// <summary>Runs until the game quits or <paramref name="maxFrames"/> frames (0: no limit) have run.</summary>
    public void Run(int maxFrames)
    {
        var frameWatch = new Stopwatch();
        double budget = 1.0 / Math.Max(1, TargetFps);
        while (!Engine.QuitRequested && (maxFrames <= 0 || Stats.Count < maxFrames))
        {
            frameWatch.Restart();
            Engine.RunFrame();
            Stats.Add(frameWatch.Elapsed.TotalMilliseconds);
            double left = budget - frameWatch.Elapsed.TotalSeconds;
            if (left > 0.001) Thread.Sleep(TimeSpan.FromSeconds(left));
        }
    }
}
