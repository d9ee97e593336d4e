namespace Coaster.Game.Platform;

/// <summary>The ads-mediation stand-in's record of the process-wide pause and resume notices.</summary>
public sealed class AdsMediationRecorder
{
    private readonly List<bool> _pauseNotices = new();

    /// <summary>The flags passed to the pause notice, in order (true: paused).</summary>
    public IReadOnlyList<bool> PauseNotices => _pauseNotices;

    public void PauseNotice(bool paused) => _pauseNotices.Add(paused);
}
