/*
 * Keeps each table of scene name constants in step with the scene builder classes of its assembly,
 * for the game and for the engine's demos. Both sides are read by reflection and compared as
 * sorted lists, then the scene manager is asked about each name.
 */
using System.Reflection;
using Coaster.Engine;
using Coaster.Engine.Demo;
using Coaster.Game;
using Coaster.Game.Composition;

namespace Coaster.Tests.Framework;

public class SceneNamesTests
{
    // The game's scenes against the game's table, the engine's demos against the engine's.
    [Theory]
    [InlineData(typeof(SceneNames), typeof(CoasterGame))]
    [InlineData(typeof(DemoScenes), typeof(SceneBuilder))]
    public void EveryNameInTheTableIsARegisteredSceneAndEverySceneIsInTheTable(Type table, Type inAssembly)
    {
        using var host = new HeadlessHost();
        CoasterGame.RegisterScenes();
        // IsLiteral picks constants, so a static readonly field in a table would not be seen.
        var names = table.GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!).Order().ToList();
        // Builders without either attribute are left out, and those with one need a parameterless
        // constructor. Duplicates are kept, so two scenes of the same name fail the comparison.
        var scenes = inAssembly.Assembly.GetTypes()
            .Where(t => typeof(SceneBuilder).IsAssignableFrom(t) && (t.GetCustomAttribute<BuildSceneAttribute>() is not null || t.GetCustomAttribute<ExtraSceneAttribute>() is not null))
            .Select(t => ((SceneBuilder)Activator.CreateInstance(t)!).Name).Order().ToList();

        Assert.Equal(names, scenes);
        Assert.All(names, n => Assert.True(SceneManager.CanLoad(n), $"no scene named {n}"));
    }
}
