using Newtonsoft.Json.Linq;

namespace Coaster.Engine;

/// <summary>
/// The component kinds a bundle may name beyond the engine's own: a fixed list the game registers
/// at start, one factory per name. A bundle naming anything else is refused (E8).
/// </summary>
public sealed class BundleComponentKinds
{
    /// <summary>Adds the component for one description; references and event lists are resolved after the whole tree is built.</summary>
    public delegate Component Factory(GameObject owner, BundleComponentData data);

    private readonly Dictionary<string, Factory> _factories = new(StringComparer.Ordinal);

    /// <summary>The registry of an engine, empty until the game registers its kinds.</summary>
    public static BundleComponentKinds Of(Engine engine) => engine.Services.AddIfMissing(static () => new BundleComponentKinds());

    public IReadOnlyCollection<string> Names => _factories.Keys;

    /// <summary>True for the engine's own kinds and the registered ones.</summary>
    public bool IsListed(string? kind) => kind is not null && (BundleObjects.ComponentKinds.Contains(kind) || _factories.ContainsKey(kind));

    /// <summary>A kind whose public fields are filled by name from the description (see <see cref="BundleFields"/>).</summary>
    public void Register<T>(string kind) where T : Component, new() =>
        Register(kind, static (go, data) => data.Fill(go.AddComponent<T>()));

    public void Register(string kind, Factory factory)
    {
        if (BundleObjects.ComponentKinds.Contains(kind)) throw new ArgumentException($"'{kind}' is one of the engine's own kinds", nameof(kind));
        if (!ContentPath.IsSafe(kind) || kind.Contains('/')) throw new ArgumentException($"'{kind}' is not a kind name", nameof(kind));
        _factories[kind] = factory;
    }

    internal Factory? Find(string kind) => _factories.TryGetValue(kind, out var f) ? f : null;
}

/// <summary>One component description of a bundle object, handed to a registered kind's factory.</summary>
public sealed class BundleComponentData
{
    internal BundleComponentData(JObject json, string bundleName, BundleFields fields)
    {
        Json = json;
        BundleName = bundleName;
        Fields = fields;
    }

    /// <summary>The description itself: "kind" and the component's fields.</summary>
    public JObject Json { get; }
    public string BundleName { get; }
    internal BundleFields Fields { get; }

    /// <summary>Fills the public fields of <paramref name="component"/> from the description; answers the component.</summary>
    public T Fill<T>(T component) where T : Component
    {
        Fields.Fill(component, Json);
        return component;
    }
}
