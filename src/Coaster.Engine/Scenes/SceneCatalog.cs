using System.Reflection;

namespace Coaster.Engine;

/// <summary>Puts a scene builder into the build, at a place in the build order (index 0 starts the game).</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class BuildSceneAttribute : Attribute
{
    public BuildSceneAttribute(int order) => Order = order;
    public int Order { get; }
}

/// <summary>A scene builder that can be loaded by name but has no build index (demos, tools).</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class ExtraSceneAttribute : Attribute
{
}

/// <summary>Registers the scene builders of assemblies by their attributes.</summary>
public static class SceneCatalog
{
    public static void RegisterFrom(params Assembly[] assemblies)
    {
        foreach (var (builder, inBuild) in Find(assemblies)) SceneManager.Register(builder, inBuild);
    }

    /// <summary>
    /// New builders of the assemblies' scenes in the order they register: the build's by index, then
    /// the extras by type name. Needs no engine (tests list the scenes before one starts).
    /// </summary>
    public static List<(SceneBuilder builder, bool inBuild)> Find(params Assembly[] assemblies)
    {
        var builders = assemblies.SelectMany(a => a.GetTypes())
            .Where(t => typeof(SceneBuilder).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null)
            .ToList();
        var found = new List<(SceneBuilder, bool)>();
        foreach (var t in builders
                     .Select(t => (t, order: t.GetCustomAttribute<BuildSceneAttribute>()?.Order))
                     .Where(x => x.order is not null)
                     .OrderBy(x => x.order).ThenBy(x => x.t.Name, StringComparer.Ordinal))
            found.Add(((SceneBuilder)Activator.CreateInstance(t.t)!, true));
        foreach (var t in builders.Where(t => t.GetCustomAttribute<ExtraSceneAttribute>() is not null).OrderBy(t => t.Name, StringComparer.Ordinal))
            found.Add(((SceneBuilder)Activator.CreateInstance(t)!, false));
        return found;
    }
}
