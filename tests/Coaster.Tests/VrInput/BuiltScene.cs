using Coaster.Engine;

namespace Coaster.Tests.VrInput;

/// <summary>A scene a test builds by hand.</summary>
internal sealed class BuiltScene(string name, Action build) : SceneBuilder
{
    public override string Name => name;

    public override void Build() => build();
}
