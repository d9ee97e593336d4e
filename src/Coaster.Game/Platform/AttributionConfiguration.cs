using Coaster.Engine;

namespace Coaster.Game.Platform;

/// <summary>The attribution SDK's configuration component: starts the SDK with its app id when its object wakes active.</summary>
public sealed class AttributionConfiguration : Behaviour
{
    public string androidAppId = "";

    protected override void Awake()
    {
        if (!string.IsNullOrEmpty(androidAppId)) AttributionSdk.Start(androidAppId);
    }
}
