namespace Coaster.Game.Platform;

/// <summary>Our stand-in for the ads mediation SDK's process-wide notices, over the registered <see cref="AdsMediationRecorder"/>.</summary>
public static class AdsMediationSdk
{
    private static AdsMediationRecorder Recorder => Engine.Engine.Current.Services.AddIfMissing(static () => new AdsMediationRecorder());

    public static void onApplicationPause(bool paused) => Recorder.PauseNotice(paused);
}
