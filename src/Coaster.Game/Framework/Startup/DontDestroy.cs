using Coaster.Engine;

namespace Coaster.Game.Framework;

/// <summary>Keeps its object alive across scene loads, for objects that must outlive their scene.</summary>
public sealed class DontDestroy : Behaviour
{
    protected override void Start() => DontDestroyOnLoad(gameObject);
}
