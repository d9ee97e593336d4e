using Coaster.Engine;

namespace Coaster.Game.Shell;

/// <summary>"channels-vr" until the real scene exists: it names itself and opens the builder on a new ride.</summary>
[ExtraScene]
public sealed class ChannelsVrPlaceholderScene : SceneBuilder
{
    public override string Name => SceneNames.ChannelsVr;

    public override void Build() => ShellPlaceholder.Build(Name, "VR menu", leaveVr: false);
}
