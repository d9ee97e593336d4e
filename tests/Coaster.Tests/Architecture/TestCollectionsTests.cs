using Mono.Cecil;
using Mono.Cecil.Cil;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Coaster.Tests.Architecture;

/// <summary>How the test classes take turns: the engine's tests share one collection, and what runs beside them starts no engine.</summary>
[Collection(NoEngineCollection.Name)]
public class TestCollectionsTests
{
    private static readonly System.Reflection.Assembly _tests = typeof(TestCollections).Assembly;
    private static readonly TestCollections _factory = new(new TestAssembly(Reflector.Wrap(_tests)), new NullMessageSink());

    private static ITestCollection Of(Type type) => _factory.Get(Reflector.Wrap(type));

    private static readonly Type[] _windowClasses =
        _tests.GetExportedTypes().Where(t => t.IsDefined(typeof(WindowTestsAttribute), false)).ToArray();

    [Fact]
    public void EngineTestsShareOneCollectionThatStartsFirstAndEachWindowClassIsOneOfItsOwn()
    {
        var engine = Of(typeof(Hosting.SceneSmokeTests));
        Assert.Same(engine, Of(typeof(Builder.Document.StoredRideOpeningTests)));
        Assert.Same(engine, Of(typeof(Hosting.TwoEngineTests)));
        var noEngine = Of(typeof(LayerTests));
        Assert.Equal(NoEngineCollection.Name, noEngine.DisplayName);
        var windows = _windowClasses.Select(Of).ToList();
        Assert.True(windows.Count > 20, $"only {windows.Count} window classes");
        Assert.Equal(windows.Count, windows.Distinct().Count());
        Assert.Same(windows[0], Of(_windowClasses[0]));
        var order = new TestCollectionOrder().OrderTestCollections([.. windows, noEngine, engine]).ToList();
        Assert.Equal([engine, noEngine], order.Take(2));
        Assert.Equal(windows.ToHashSet(), order.Skip(2).ToHashSet());
    }

    [Fact]
    public void WindowClassesShareNoProcessStateWithTheEnginesTestsAndEveryClassThatOnlyLaunchesTheGameIsOne()
    {
        using var module = ModuleDefinition.ReadModule(_tests.Location);
        var types = module.Types.Where(t => t.IsPublic && t.IsClass).ToDictionary(t => t.FullName);
        var shared = types.Values.Where(t => Reaches(t, module, SharesProcessState)).Select(t => t.FullName).ToHashSet();
        Assert.Contains(typeof(Hosting.SceneSmokeTests).FullName!, shared);
        Assert.Contains(typeof(Ads.Promo.PromoWindowTests).FullName!, shared);
        // A window class runs beside the engine's tests: an engine or a listener of its own would share their process-wide state.
        Assert.Empty(shared.Intersect(_windowClasses.Select(c => c.FullName!)));
        // One left unmarked is not wrong, only slow: its launches wait their turn among the engine's tests.
        var unmarked = types.Values.Where(t => !shared.Contains(t.FullName) && !_windowClasses.Any(c => c.FullName == t.FullName)
            && t.Methods.Any(m => m.CustomAttributes.Any(a => a.AttributeType.Name is nameof(FactAttribute) or nameof(TheoryAttribute)))
            && Reaches(t, module, Launches)).Select(t => t.Name).ToList();
        Assert.True(unmarked.Count == 0, "these only launch the game: mark them [WindowTests]: " + string.Join(", ", unmarked));
    }

    // .NET's HttpListener keeps one table of endpoints for the whole process: listeners opened and closed in two
    // collections at once trip over each other ("Address already in use" as one closes).
    private static bool SharesProcessState(MethodReference m) =>
        m.Name == ".ctor" && m.DeclaringType.FullName is "Coaster.Engine.Engine" or "Coaster.Engine.HeadlessHost" or "System.Net.HttpListener";

    private static bool Launches(MethodReference m) =>
        m.DeclaringType.FullName == typeof(Window.GameProcess).FullName && m.Name == nameof(Window.GameProcess.Run);

    /// <summary>Whether the type's code (its lambdas, and the helpers of this assembly it calls) calls a method that passes the test.</summary>
    private static bool Reaches(TypeDefinition type, ModuleDefinition module, Func<MethodReference, bool> target)
    {
        var seen = new HashSet<MethodDefinition>();
        var todo = new Stack<MethodDefinition>(AllMethods(type));
        while (todo.TryPop(out var method))
        {
            if (!seen.Add(method) || !method.HasBody) continue;
            foreach (var op in method.Body.Instructions)
            {
                if (op.OpCode.Code is not (Code.Call or Code.Callvirt or Code.Newobj or Code.Ldftn) || op.Operand is not MethodReference callee) continue;
                if (target(callee)) return true;
                if (callee.DeclaringType.Scope == module && callee.Resolve() is { } own) todo.Push(own);
            }
        }
        return false;
    }

    private static IEnumerable<MethodDefinition> AllMethods(TypeDefinition type) => type.Methods.Concat(type.NestedTypes.SelectMany(AllMethods));
}
