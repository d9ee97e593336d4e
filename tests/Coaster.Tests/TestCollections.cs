using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Coaster.Tests;

/// <summary>
/// Marks a class whose tests only run the game's executable (each launch its own process, data folder and virtual
/// display) and neither start an engine nor open an HttpListener here: each such class is a collection of its own,
/// run beside the engine's tests.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false)]
public sealed class WindowTestsAttribute : Attribute;

/// <summary>
/// How the test classes are grouped: a class naming a collection joins it, a <see cref="WindowTestsAttribute"/> class
/// is a collection of its own, and every other class shares the one engine collection, whose tests take turns.
/// </summary>
public sealed class TestCollections : IXunitTestCollectionFactory
{
    public const string WindowPrefix = "window: ";

    private readonly CollectionPerAssemblyTestCollectionFactory _shared;
    private readonly ITestAssembly _assembly;
    private readonly Dictionary<string, ITestCollection> _windows = new(StringComparer.Ordinal);

    public TestCollections(ITestAssembly testAssembly, IMessageSink diagnosticMessageSink)
    {
        _assembly = testAssembly;
        _shared = new CollectionPerAssemblyTestCollectionFactory(testAssembly, diagnosticMessageSink);
    }

    public string DisplayName => "engine collection and window classes";

    public ITestCollection Get(ITypeInfo testClass)
    {
        if (!IsWindowClass(testClass)) return _shared.Get(testClass);
        lock (_windows)
        {
            if (!_windows.TryGetValue(testClass.Name, out var collection))
                _windows[testClass.Name] = collection = new TestCollection(_assembly, null, WindowPrefix + testClass.Name);
            return collection;
        }
    }

    internal static bool IsWindowClass(ITypeInfo type) => type.GetCustomAttributes(typeof(WindowTestsAttribute)).Any();

    /// <summary>How many times the class launches the game: once a case.</summary>
    internal static int Launches(Type type) =>
        Math.Max(1, type.GetMethods().Where(m => m.GetCustomAttribute<FactAttribute>() is not null)
            .Sum(m => Math.Max(1, m.GetCustomAttributes<DataAttribute>().Sum(d => Rows(d, m)))));

    private static int Rows(DataAttribute data, MethodInfo method)
    {
        try
        {
            return data.GetData(method).Count();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or TargetInvocationException)
        {
            // The run itself reports a bad data source; here it only weighs one launch.
            return 1;
        }
    }
}

/// <summary>
/// The engine collection starts first (it is the longest and runs alone), then the ones that never start an engine,
/// then the window classes, those with the most launches first, so that none of them is left to run on its own at the end.
/// </summary>
public sealed class TestCollectionOrder : ITestCollectionOrderer
{
    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
    {
        var all = testCollections.ToList();
        var window = all.Where(c => c.DisplayName.StartsWith(TestCollections.WindowPrefix, StringComparison.Ordinal)).ToList();
        var types = window.Count == 0 ? new Dictionary<string, Type>()
            : ((IReflectionAssemblyInfo)window[0].TestAssembly.Assembly).Assembly.GetExportedTypes()
                .GroupBy(t => t.FullName!).ToDictionary(g => g.Key, g => g.First());
        int Weight(ITestCollection c) =>
            types.TryGetValue(c.DisplayName[TestCollections.WindowPrefix.Length..], out var t) ? TestCollections.Launches(t) : 1;
        var rest = all.Except(window).OrderBy(c => c.DisplayName == NoEngineCollection.Name ? 1 : 0).ThenBy(c => c.DisplayName, StringComparer.Ordinal);
        return rest.Concat(window.OrderByDescending(Weight).ThenBy(c => c.DisplayName, StringComparer.Ordinal));
    }
}
