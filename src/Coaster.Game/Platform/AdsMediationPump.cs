using Coaster.Engine;

namespace Coaster.Game.Platform;

/// <summary>Hands the ads-mediation stand-in's due events to the game once per frame, on the main thread.</summary>
public sealed class AdsMediationPump : EngineSystem
{
    public override void EarlyUpdate()
    {
        if (Engine.Engine.Current.Services.Find<AdsMediationRecorder>() is { } sdk)
            sdk.Pump(Time.realtimeSinceStartupAsDouble, Time.frameCount);
    }
}
