using Coaster.Engine;

namespace Coaster.Game.Framework;

/// <summary>Answers by platform: on a TV the AndroidTV flag asks for the TV class, otherwise the Android flag answers.</summary>
public sealed class PlatformCheck : CheckBase
{
    public bool iOS = true;
    public bool tvOS = true;
    public bool Android = true;
    public bool AndroidTV = true;
    public bool Windows = true;

    public override void CheckCondition() =>
        TriggerActivation(AndroidTV ? QvApi.Settings.GetDeviceType() == DeviceType.TV : Android);
}
