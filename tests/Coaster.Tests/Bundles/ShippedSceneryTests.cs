/*
 * Checks the shipped scenery and prop pack bundles against their sources and against the
 * catalogues that list them. Bundles are loaded through file addresses by Load on a host from
 * Host, which registers the real scenery kinds, and their objects are then inspected. AssertProp
 * holds the rules shared by standard props and pack props. The scenery and catalogue tests end by
 * demanding a log without errors or warnings, so content that loads with a complaint fails too.
 */
using Coaster.Engine;
using Newtonsoft.Json.Linq;
using Coaster.Game.Builder;

namespace Coaster.Tests.Bundles;

/// <summary>The shipped sceneries and prop packs: packed from their sources, loadable through file addresses, complete.</summary>
public class ShippedSceneryTests
{
    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");
    private static string Sources => Path.Combine(Content, "BundleSources");
    private static string Bundles => Path.Combine(Content, "Server", "bundles");

    [Fact]
    public void RepackingTheSourcesGivesTheShippedBundlesByteForByte()
    {
        // The packer refuses component kinds it does not know, so the game's own kinds have to be
        // handed to it.
        var kinds = BundlePacking.ReadKindList(Path.Combine(Sources, "game-kinds.txt"));
        // The file system promises no order for directory listings, so both lists are sorted
        // before they are compared.
        var folders = Directory.GetDirectories(Sources).Select(Path.GetFileName).Order().ToList();
        Assert.Equal(["pack_city", "pack_fair", "pack_nature", "scenery_canyon", "scenery_forest", "scenery_harbour"], folders);
        // Comparing whole lists catches a source folder that was never packed as well as a bundle
        // left without a source.
        Assert.Equal(folders, Directory.GetFiles(Bundles).Select(Path.GetFileName).Order().ToList());
        foreach (var name in folders)
            Assert.True(BundlePacking.Pack(Path.Combine(Sources, name!), null, kinds).SequenceEqual(File.ReadAllBytes(Path.Combine(Bundles, name!))),
                $"content/Server/bundles/{name} is not what its sources pack to: run the bundle packer with --all");
    }

    /// <summary>
    /// Runs the host until the request is done and throws with the request's failureReason if no
    /// bundle came. The request is disposed on return while the bundle stays loaded, so unloading
    /// is up to the caller.
    /// </summary>
    private static AssetBundle Load(HeadlessHost host, string name)
    {
        using var request = BundleWebRequest.Get(new Uri(Path.Combine(Bundles, name)).AbsoluteUri);
        request.SendWebRequest();
        Assert.True(host.RunUntilReal(() => request.isDone));
        return request.assetBundle ?? throw new InvalidOperationException(request.failureReason);
    }

    private static HeadlessHost Host() => new(services: s => { var kinds = new BundleComponentKinds(); SceneryKinds.Register(kinds); s.Add(kinds); s.Add(new NetworkState { Offline = true }); });

    /// <summary>
    /// Three indices make one triangle, so a mesh with 24 indices counts as 8. Inactive children
    /// are counted too, which keeps hidden parts within the budget.
    /// </summary>
    private static int Triangles(GameObject go) =>
        go.GetComponentsInChildren<MeshFilter>(true).Sum(f => f.sharedMesh!.triangles.Length / 3);

    private static JObject Sceneries => JObject.Parse(File.ReadAllText(Path.Combine(Content, "Sceneries", "sceneries.json")));

    /// <summary>
    /// Inspects the template as loaded, without instantiating it, so the references must already be
    /// filled in by the bundle load.
    /// </summary>
    private static void AssertProp(GameObject prop)
    {
        var p = prop.GetComponent<SceneryProp>();
        Assert.True(p is not null, prop.name + " has no SceneryProp");
        Assert.NotEmpty(p!.colliders);
        Assert.All(p.colliders, c => Assert.NotNull(c));
        Assert.NotNull(p.lookAt);
        Assert.True(p.camDistance > 0 && p.camHeightOffset > 0);
        // Exactly one placement is required: a prop with none fails here, and so does one with
        // two.
        Assert.Single(prop.GetComponents<PropPlacement>());
        Assert.InRange(Triangles(prop), 1, 500);
    }

    [Theory]
    [InlineData("forest", 0, 0)]
    [InlineData("canyon", 3, 50)]
    [InlineData("harbour", 5, 80)]
    public void EverySceneryBringsItsLocationWithLightEventsDynamicsAndStandardProps(string id, int level, int crowns)
    {
        using var host = Host();
        var bundle = Load(host, "scenery_" + id);
        var entry = Sceneries["sceneries"]!.Single(s => (string?)s["id"] == id);
        // The required level and the price in sceneries.json must match the test row; for canyon
        // that is 3 and 50.
        Assert.Equal([level, crowns], new[] { (int)entry["requiredXp"]!, (int)entry["unlockPrice"]! });
        Assert.Equal("scenery_" + id, (string?)entry["assetBundle"]);

        var location = EngineObject.Instantiate(bundle.LoadAsset<GameObject>(id)!);
        host.Step();
        Assert.InRange(Triangles(location), 1000, 20000);
        // Ground and woods come in tiles the view and the shadow map can leave out; the ground only receives shadows.
        var ground = location.transform.Find("Ground")!.GetComponentsInChildren<MeshRenderer>();
        Assert.True(ground.Length > 1);
        // Bounds are measured per tile, so one ground mesh spanning the whole location fails even
        // if it is split in name only.
        Assert.All(ground, r => Assert.True(r.bounds.size.x < 300 && r.bounds.size.z < 300, r.name + " " + r.bounds));
        Assert.All(ground, r => Assert.Equal(ShadowCastingMode.Off, r.shadowCastingMode));
        Assert.True(location.transform.Find("Surroundings")!.GetComponentsInChildren<MeshRenderer>().Length > 1);
        Assert.Contains(location.GetComponentsInChildren<Light>(), l => l.type == LightType.Directional);
        Assert.Contains(location.GetComponentsInChildren<Collider>(), c => c.isTerrain);
        Assert.NotEmpty(location.GetComponentsInChildren<DynamicScenery>());
        Assert.All(location.GetComponentsInChildren<DynamicScenery>(), d =>
        {
            Assert.NotEmpty(d.sceneryItems);
            Assert.All(d.sceneryItems, item => Assert.NotNull(item.GetComponent<Collider>()));
        });

        // The rock arch: nearing it sets off its blast and the sound; its blocks lie within reach and break off.
        var events = location.GetComponentsInChildren<PlayerSceneryEvents>();
        // Single relies on the arch being the only event source with the line of sight flag; a
        // second one would make this throw.
        var arch = events.Single(e => e.onlyActivateLineOfSight);
        Assert.NotNull(arch.sceneryObject);
        var blast = arch.GetComponentsInChildren<ExplodeWithFrameDelay>().Single();
        var blocks = arch.GetComponentsInChildren<ChipAwayDebris>();
        Assert.NotEmpty(blocks);
        // Measured from the block's own position, so its origin, not just an edge, must lie inside
        // the blast radius.
        Assert.All(blocks, b => Assert.True((b.transform.position - blast.transform.position).magnitude < blast.blastRadius));
        // Each block breaks off on a draw above 50; the seed makes the draws the same every run.
        GameRandom.InitState(1000);
        arch.OnEnterDistance.Invoke();
        Assert.True(blast.GetComponent<AudioSource>()!.isPlaying);
        var destructible = arch.GetComponent<Destructible>();
        Assert.NotNull(destructible);
        // The blocks are checked only after a step, since the blast does its work later than the
        // event that sets it off.
        host.Step();
        // One broken block is enough, because each block depends on its own draw.
        Assert.Contains(blocks, b => b.isBroken);

        // The tunnel: the cart passing through its volume plays the echo.
        var tunnel = events.Single(e => e.triggerCollider is not null);
        Assert.True(tunnel.triggerCollider!.isTrigger);
        // The event is invoked directly, so this proves the wiring from event to sound and not the
        // detection of a cart.
        tunnel.OnEnterCollider.Invoke();
        Assert.Contains(tunnel.GetComponentsInChildren<AudioSource>(), a => a.isPlaying);

        var standard = entry["standardProps"]!.Select(p => (string)p!).ToList();
        Assert.InRange(standard.Count, 6, 12);
        foreach (var name in standard) AssertProp(bundle.LoadAsset<GameObject>(name)!);
        // Names with a slash are path addresses and are left out. The remaining names must be the
        // standard props plus the location itself, with nothing missing or extra.
        Assert.Equal(standard.Append(id).Order(), bundle.GetAllAssetNames().Where(n => !n.Contains('/')).Order());
        Assert.Empty(host.Errors);
        Assert.DoesNotContain(host.Log, l => l.Type == LogType.Warning);
    }

    [Fact]
    public void TheCatalogueListsExactlyTheShippedPacksAndProps()
    {
        using var host = Host();
        var db = JObject.Parse(File.ReadAllText(Path.Combine(Content, "contentDB.json")));
        var packs = db["propPacks"]!.Where(p => !(bool)p["sceneryBundle"]!).ToList();
        // Not sorted, so the order of the packs in the catalogue is checked as well.
        Assert.Equal(["pack_nature", "pack_fair", "pack_city"], packs.Select(p => (string)p["packId"]!));
        Assert.Equal([(0, 0), (2, 30), (4, 60)], packs.Select(p => ((int)p["requiredXp"]!, (int)p["unlockPrice"]!)));
        foreach (var pack in packs)
        {
            var bundle = Load(host, (string)pack["assetBundle"]!);
            var props = pack["props"]!.ToList();
            Assert.InRange(props.Count, 6, 10);
            // Sorted on both sides, so the order of props is free, but each listed prop must be in
            // the bundle and the reverse.
            Assert.Equal(props.Select(p => (string)p["propId"]!).Order(), bundle.GetAllAssetNames().Where(n => !n.Contains('/')).Order());
            foreach (var prop in props)
            {
                Assert.InRange((int)prop["price"]!, 50, 500);
                Assert.True(File.Exists(Path.Combine(Content, "channels", (string)prop["icon"]! + ".png")), (string?)prop["icon"]);
                AssertProp(bundle.LoadAsset<GameObject>((string)prop["propId"]!)!);
            }
            Assert.True(File.Exists(Path.Combine(Content, "channels", (string)pack["icon"]! + ".png")));
            // Each pack is unloaded with its objects before the next one is loaded.
            bundle.Unload(true);
        }
        var sceneries = db["propPacks"]!.Where(p => (bool)p["sceneryBundle"]!).ToList();
        // The sceneries must appear in the catalogue with the same ids and in the same order as in
        // sceneries.json.
        Assert.Equal(Sceneries["sceneries"]!.Select(s => (string)s["id"]!), sceneries.Select(p => (string)p["packId"]!));
        Assert.Empty(host.Errors);
        Assert.DoesNotContain(host.Log, l => l.Type == LogType.Warning);
    }
}
