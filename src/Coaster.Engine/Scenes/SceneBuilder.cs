namespace Coaster.Engine;

/// <summary>
/// Builds one scene in code: creates its objects and wires their events. The engine calls
/// <see cref="Build"/> with the new scene active, so every object made there lands in it.
/// </summary>
public abstract class SceneBuilder
{
    public abstract string Name { get; }
    public abstract void Build();
}

/// <summary>A scene builder made from a delegate (bundled scenes, tests).</summary>
public sealed class DelegateSceneBuilder : SceneBuilder
{
    private readonly Action _build;

    public DelegateSceneBuilder(string name, Action build)
    {
        Name = name;
        _build = build;
    }

    public override string Name { get; }
    public override void Build() => _build();
}
