using System.Reflection;
using System.Text.RegularExpressions;
using NetArchTest.Rules;

namespace Coaster.Tests.Architecture;

/// <summary>
/// The game's subsystems form one stack, each using only those below it; the engine knows nothing of the game.
/// A reference up the stack fails here with the types that make it.
/// </summary>
[Collection(NoEngineCollection.Name)]
public class LayerTests
{
    private const string Game = "Coaster.Game";

    // Bottom to top. The game's root namespace holds only the scene-name table, which every layer reads.
    public static readonly string[] Order =
    [
        Game + ".Platform",
        Game + ".Framework",
        Game + ".VrInput",
        Game + ".Ads",
        Game + ".Online",
        Game + ".Widgets",
        Game + ".Builder",
        Game + ".Shell",
        Game + ".Composition",
    ];

    private static readonly Assembly _gameAssembly = typeof(Coaster.Game.SceneNames).Assembly;

    public static TheoryData<string> Layers() => new(Order);

    [Theory]
    [MemberData(nameof(Layers))]
    public void NoLayerUsesOneAboveIt(string layer)
    {
        var above = Order.Skip(Array.IndexOf(Order, layer) + 1).ToArray();
        // Composition is the top: nothing lies above it to check.
        if (above.Length == 0) return;
        var result = Types.InAssembly(_gameAssembly).That().ResideInNamespaceMatching("^" + Regex.Escape(layer) + @"(\.|$)")
            .ShouldNot().HaveDependencyOnAny(above).GetResult();
        Assert.True(result.IsSuccessful, $"{layer} uses a layer above it in: {Names(result)}");
    }

    [Fact]
    public void EveryGameTypeSitsInALayer()
    {
        var stray = _gameAssembly.GetTypes()
            .Where(t => t.Namespace is { } ns && !t.IsNested && !t.Name.StartsWith('<')
                && ns != Game && !Order.Any(l => ns == l || ns.StartsWith(l + ".", StringComparison.Ordinal)))
            .Select(t => t.FullName).ToArray();
        Assert.True(stray.Length == 0, "types outside every layer: " + string.Join(", ", stray));
    }

    [Fact]
    public void TheSceneNameTableUsesNoLayer()
    {
        var result = Types.InAssembly(_gameAssembly).That().ResideInNamespaceMatching(@"^Coaster\.Game$")
            .ShouldNot().HaveDependencyOnAny(Order).GetResult();
        Assert.True(result.IsSuccessful, $"the game's root namespace uses a layer in: {Names(result)}");
    }

    [Fact]
    public void TheEngineKnowsNothingOfTheGame()
    {
        var result = Types.InAssembly(typeof(Coaster.Engine.Engine).Assembly)
            .ShouldNot().HaveDependencyOn(Game).GetResult();
        Assert.True(result.IsSuccessful, $"the engine uses the game in: {Names(result)}");
        Assert.DoesNotContain(typeof(Coaster.Engine.Engine).Assembly.GetReferencedAssemblies(), a => a.Name == Game);
    }

    private static string Names(TestResult result) => string.Join(", ", result.FailingTypeNames ?? []);
}
