namespace Coaster.Game.Platform;

/// <summary>Our stand-in for the social-network SDK that is told of app activation, over the registered <see cref="SocialRecorder"/>.</summary>
public static class SocialSdk
{
    private static SocialRecorder Recorder =>
        Engine.Engine.Current.Services.AddIfMissing(static () => new SocialRecorder(Engine.Application.persistentDataPath));

    public static bool IsInitialized => Recorder.IsInitialized;

    public static void Init() => Recorder.Init();

    public static void ActivateApp() => Recorder.ActivateApp();
}
