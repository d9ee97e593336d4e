namespace Coaster.Engine;

/// <summary>The engine without a window on the real clock, at a steady frame rate (command line).</summary>
public sealed class RealtimeHeadlessHost : GameHost
{
    public RealtimeHeadlessHost(Engine engine) : base(engine) { }

    /// <summary>Runs until the game quits or <paramref name="maxFrames"/> frames (0: no limit) have run.</summary>
    public void Run(int maxFrames) => RunFrames(maxFrames);
}
