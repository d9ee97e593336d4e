using Coaster.Engine;

namespace Coaster.Game.Framework;

/// <summary>Answers whether the build profile carries a flag.</summary>
public sealed class BuildFlagCheck : CheckBase
{
    public string buildFlagName = "";

    public override void CheckCondition() => TriggerActivation(QvApi.Settings.HasBuildFlag(buildFlagName));
}
