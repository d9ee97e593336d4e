using System.Reflection;
using Coaster.Engine;

namespace Coaster.Game.Composition;

/// <summary>The game's entry for hosts: registers its scenes and those of the engine.</summary>
public static class CoasterGame
{
    public static Assembly Assembly => typeof(CoasterGame).Assembly;

    /// <summary>Where the scenes come from: the game's in build order, then the engine's demos.</summary>
    public static Assembly[] SceneAssemblies => [Assembly, typeof(Engine.Engine).Assembly];

    /// <summary>Registers every scene of <see cref="SceneAssemblies"/> and the component kinds the builder's bundles name.</summary>
    public static void RegisterScenes()
    {
        SceneCatalog.RegisterFrom(SceneAssemblies);
        Builder.SceneryKinds.Register(BundleComponentKinds.Of(Engine.Engine.Current));
    }

    /// <summary>The names of the scenes <see cref="RegisterScenes"/> registers, without an engine.</summary>
    public static IEnumerable<string> SceneNames() => SceneCatalog.Find(SceneAssemblies).Select(s => s.builder.Name);

    /// <summary>The scene a plain launch starts: build index 0, or the engine demo while the game has none.</summary>
    public static string StartScene() => SceneManager.GetSceneNameByBuildIndex(0) ?? Coaster.Engine.Demo.DemoScenes.EngineDemo;
}
