/*
 * Passes each static call straight to the recorder, which keeps it in memory and appends it to a
 * JSON-lines file.
 */
namespace Coaster.Game.Platform;

/// <summary>Our stand-in for the install-attribution SDK, over the <see cref="AttributionRecorder"/> registered with the engine.</summary>
public static class AttributionSdk
{
    /// <summary>
    /// Looked up on every call, so it follows the current engine; a recorder registered earlier is
    /// used instead of this default.
    /// </summary>
    private static AttributionRecorder Recorder =>
        Engine.Engine.Current.Services.AddIfMissing(static () => new AttributionRecorder(Engine.Application.persistentDataPath));

    /// <summary>
    /// AttributionConfiguration calls this on Awake, only with a non-empty app id.
    /// </summary>
    internal static void Start(string appId) => Recorder.Start(appId);

    public static void SendViewEvent(string name) => Recorder.ViewEvent(name);

    public static void SendAdViewEvent(string placement, string network, double price) => Recorder.AdViewEvent(placement, network, price);

    public static void SendPurchaseEvent(string name, double price, string currency, string receipt) =>
        Recorder.PurchaseEvent(name, price, currency, receipt);
}
