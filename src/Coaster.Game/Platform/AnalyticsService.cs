namespace Coaster.Game.Platform;

/// <summary>
/// Our stand-in for the engine's analytics service, over the <see cref="AnalyticsRecorder"/> registered with the
/// engine (one on the data folder when the host registered none).
/// </summary>
public static class AnalyticsService
{
    public const string FileName = AnalyticsRecorder.FileName;

    private static AnalyticsRecorder Recorder =>
        Engine.Engine.Current.Services.AddIfMissing(static () => new AnalyticsRecorder(Engine.Application.persistentDataPath));

    public static void CustomEvent(string name, IDictionary<string, object> data) => Recorder.Record(name, data);
}
