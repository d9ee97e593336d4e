namespace Coaster.Engine.Demo;

/// <summary>
/// Holds the place of a game component kind the demo cannot run (the game's scenery classes), so
/// the demo loads the shipped bundles without the game. Kinds the game registered stay its own.
/// </summary>
public sealed class DemoStandIn : Component
{
    public string kind = "";

    public static void RegisterMissing()
    {
        var kinds = BundleComponentKinds.Of(Engine.Current);
        var list = Path.Combine(Resources.contentRoot, "BundleSources", "game-kinds.txt");
        if (!File.Exists(list)) return;
        foreach (var name in BundlePacking.ReadKindList(list))
            if (!kinds.IsListed(name))
                kinds.Register(name, (go, data) =>
                {
                    var c = go.AddComponent<DemoStandIn>();
                    c.kind = (string?)data.Json["kind"] ?? "";
                    return c;
                });
    }
}
