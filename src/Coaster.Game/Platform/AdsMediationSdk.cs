namespace Coaster.Game.Platform;

/// <summary>Our stand-in for the ads mediation SDK, over the registered <see cref="AdsMediationRecorder"/>.</summary>
public static class AdsMediationSdk
{
    public static AdsMediationRecorder Recorder => Engine.Engine.Current.Services.AddIfMissing(static () => new AdsMediationRecorder());

    public static void onApplicationPause(bool paused) => Recorder.PauseNotice(paused);
}
