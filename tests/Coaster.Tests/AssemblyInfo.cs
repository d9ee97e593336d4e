// The engine and a few game parts still keep process-wide state (caches, flags), so every test that starts one
// shares the one default collection and they take turns. Classes that never start an engine join
// NoEngineCollection and run beside them.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]

namespace Coaster.Tests;

/// <summary>Tests that never start an engine (the backend on its own, pure maths, the layer check): they run in parallel with the engine's.</summary>
[CollectionDefinition(Name)]
public sealed class NoEngineCollection
{
    public const string Name = "no engine";
}
