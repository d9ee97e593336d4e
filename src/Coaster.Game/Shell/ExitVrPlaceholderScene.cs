using Coaster.Engine;

namespace Coaster.Game.Shell;

/// <summary>"exit-vr" until the real scene exists: it names itself and opens the builder on a new ride.</summary>
[ExtraScene]
public sealed class ExitVrPlaceholderScene : SceneBuilder
{
    public override string Name => SceneNames.ExitVr;

    public override void Build() => ShellPlaceholder.Build(Name, "Leaving VR", leaveVr: true);
}
