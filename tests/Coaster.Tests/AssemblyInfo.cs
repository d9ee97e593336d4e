// The engine and a few game parts still keep process-wide state (caches, flags), so every test that starts one
// shares the one engine collection and they take turns. Classes that never start an engine join
// NoEngineCollection, and classes that only run the executable are marked [WindowTests], each a collection:
// these run beside the engine's, a few at a time (the engine's, the engine-free one and four window classes).
[assembly: CollectionBehavior("Coaster.Tests.TestCollections", "Coaster.Tests", MaxParallelThreads = 6)]
[assembly: TestCollectionOrderer("Coaster.Tests.TestCollectionOrder", "Coaster.Tests")]

namespace Coaster.Tests;

/// <summary>Tests that never start an engine (the backend on its own, pure maths, the layer check): they run in parallel with the engine's.</summary>
[CollectionDefinition(Name)]
public sealed class NoEngineCollection
{
    public const string Name = "no engine";
}
