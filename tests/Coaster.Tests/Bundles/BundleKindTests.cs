/*
 * Packs small JSON object descriptions into asset bundles, loads them in a headless engine and
 * checks which component kinds and field values come through. Folder writes one object to disk,
 * BundlePacking.Pack turns that folder into a bundle, and LoadFromMemory with LoadAsset builds the
 * object again. A game kind passes two separate gates: the list of names given to the packer, and
 * the registry of the loading engine, where the type must be registered before LoadAsset. Tests
 * that pack work in a temporary folder of their own and delete it in a finally block.
 */
using Coaster.Engine;

namespace Coaster.Tests.Bundles;

/// <summary>Game component kinds in bundles: listed ones are built and filled, anything else is refused.</summary>
public class BundleKindTests
{
    /// <summary>
    /// The JSON gives the member's name, "Wild". Calm is the zero value, so a mood that was never
    /// filled cannot pass for Wild.
    /// </summary>
    public enum Mood { Calm = 0, Wild = 1 }

    /// <summary>
    /// One public field for each shape of JSON value the loader has to convert. The defaults differ
    /// from the values in Thing (reach starts at 10 and is set to 12.5), so an assertion on a
    /// filled field fails if the loader left it alone.
    /// </summary>
    public sealed class Gadget : Behaviour
    {
        public bool flag;
        public int count;
        public float reach = 10f;
        public string label = "";
        public Mood mood;
        public Vector3 spot;
        public Color tint;
        public string[] names = Array.Empty<string>();
        public GameObject? self;
        public Renderer? shown;
        public Collider? volume;
        public List<Collider> parts = new();
        public EventList onPoke = new();
        /// <summary>
        /// Not named in the JSON: it counts calls to Explode, which shows that the event list
        /// reached this instance.
        /// </summary>
        public int exploded;

        public void Explode() => exploded++;
    }

    /// <summary>
    /// The file name thing.json matches the name the tests pass to LoadAsset. The click sound is
    /// copied in whatever the JSON says, because Thing's AudioSource refers to it by the relative
    /// path sounds/click.wav. The caller owns the returned folder and must delete it.
    /// </summary>
    private static string Folder(string objectJson)
    {
        var dir = Directory.CreateTempSubdirectory("kinds").FullName;
        Directory.CreateDirectory(Path.Combine(dir, "objects"));
        Directory.CreateDirectory(Path.Combine(dir, "sounds"));
        File.WriteAllText(Path.Combine(dir, "objects", "thing.json"), objectJson);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "content", "Samples", "sample-bundle", "sounds", "click.wav"), Path.Combine(dir, "sounds", "click.wav"));
        return dir;
    }

    /// <summary>
    /// Reference paths start at the object that carries the Gadget: an empty path is that object
    /// itself, and "mesh/inner" goes down two levels. The field's type decides what is taken from
    /// the target, so "mesh" gives a Renderer for shown.
    /// </summary>
    private const string Thing = """
    {"name":"thing","components":[
      {"kind":"Gadget","flag":true,"count":3,"reach":12.5,"label":"arch","mood":"Wild","spot":[1,2,3],"tint":[0.5,0.25,1],
       "names":["a","b"],"self":"","shown":"mesh","volume":"box","parts":["box","mesh/inner"],
       "onPoke":[{"op":"Explode","target":""},{"op":"PlaySound","target":"noise"},{"op":"SetActive","target":"mesh","value":false}]}],
     "children":[
      {"name":"box","components":[{"kind":"BoxCollider","size":[1,1,1]}]},
      {"name":"mesh","components":[{"kind":"MeshFilter","primitive":"Cube"},{"kind":"MeshRenderer"}],
       "children":[{"name":"inner","components":[{"kind":"SphereCollider"}]}]},
      {"name":"noise","components":[{"kind":"AudioSource","clip":"sounds/click.wav"}]}]}
    """;

    [Fact]
    public void ARegisteredKindIsFilledByFieldNameAndItsEventListCallsTheListedOperations()
    {
        var dir = Folder(Thing);
        try
        {
            using var host = new HeadlessHost(services: s => s.Add(new BundleComponentKinds()));
            BundleComponentKinds.Of(host.Engine).Register<Gadget>("Gadget");
            var bundle = AssetBundle.LoadFromMemory(BundlePacking.Pack(dir, "kinds", ["Gadget"]))!;
            var thing = EngineObject.Instantiate(bundle.LoadAsset<GameObject>("thing")!);
            host.Step();
            var g = thing.GetComponent<Gadget>()!;
            Assert.True(g.flag);
            Assert.Equal(3, g.count);
            Assert.Equal(12.5f, g.reach);
            Assert.Equal("arch", g.label);
            Assert.Equal(Mood.Wild, g.mood);
            Assert.Equal(new Vector3(1, 2, 3), g.spot);
            Assert.Equal(0.25f, g.tint.g);
            Assert.Equal(["a", "b"], g.names);
            // References point into the copy, not the template.
            Assert.Same(thing, g.self);
            Assert.Same(thing.transform.Find("mesh")!.GetComponent<MeshRenderer>(), g.shown);
            Assert.Same(thing.transform.Find("box")!.GetComponent<BoxCollider>(), g.volume);
            // The list keeps the order of the JSON: box first, then mesh/inner.
            Assert.Equal([thing.transform.Find("box")!.GetComponent<Collider>()!, thing.transform.Find("mesh/inner")!.GetComponent<Collider>()!], g.parts);

            // One Invoke runs all three entries: Explode on the gadget itself through the empty
            // target, PlaySound on noise, and SetActive with false on mesh.
            g.onPoke.Invoke();
            Assert.Equal(1, g.exploded);
            Assert.True(thing.transform.Find("noise")!.GetComponent<AudioSource>()!.isPlaying);
            Assert.False(thing.transform.Find("mesh")!.gameObject.activeSelf);
            Assert.Empty(host.Errors);
            // A field the loader skips leaves a warning in the log, so an empty set of warnings
            // also covers fields without an assertion above.
            Assert.DoesNotContain(host.Log, l => l.Type == LogType.Warning);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The second case hides the kind on a child and uses the name of a real .NET type: one bad
    /// component anywhere in the tree refuses the whole object, and a type's name alone does not
    /// make it a kind.
    /// </summary>
    [Theory]
    [InlineData("""{"name":"thing","components":[{"kind":"Gadget"}]}""", "component kind 'Gadget'")]
    [InlineData("""{"name":"thing","children":[{"name":"c","components":[{"kind":"System.IO.File"}]}]}""", "component kind 'System.IO.File'")]
    public void AnObjectNamingAnUnlistedKindIsRefusedWithAClearError(string json, string error)
    {
        var dir = Folder(json);
        try
        {
            using var host = new HeadlessHost(services: s => s.Add(new BundleComponentKinds()));
            // Packing with the game's list but loading without it: the kind is known to nobody here.
            var bundle = AssetBundle.LoadFromMemory(BundlePacking.Pack(dir, "kinds", ["Gadget", "System.IO.File"]))!;
            // The bundle itself opens; the refusal comes when the object is asked for, as a null
            // result and a logged error.
            Assert.Null(bundle.LoadAsset<GameObject>("thing"));
            Assert.Contains(host.Errors, e => e.Contains(error) && e.Contains("is not one a bundle may name"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void ThePackerTakesGameKindsOnlyFromTheGivenListAndEventCallsOnlyFromTheOperations()
    {
        var dir = Folder(Thing);
        try
        {
            Assert.Throws<InvalidDataException>(() => BundlePacking.Pack(dir));
            Assert.NotEmpty(BundlePacking.Pack(dir, null, ["Gadget"]));
            File.WriteAllText(Path.Combine(dir, "objects", "thing.json"), """{"name":"thing","components":[{"kind":"Gadget","onPoke":[{"op":"Quit"}]}]}""");
            // Gadget is on the list this time, so the exception has to come from the event call.
            Assert.Throws<InvalidDataException>(() => BundlePacking.Pack(dir, null, ["Gadget"]));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// An engine component's name, a path and an empty string are each turned down at registration,
    /// before any bundle is involved.
    /// </summary>
    [Theory]
    [InlineData("MeshRenderer")]
    [InlineData("../Gadget")]
    [InlineData("")]
    public void TheRegistryRefusesEngineNamesAndNamesThatAreNoKind(string kind)
    {
        using var host = new HeadlessHost();
        Assert.Throws<ArgumentException>(() => BundleComponentKinds.Of(host.Engine).Register<Gadget>(kind));
    }

    [Fact]
    public void AFieldTheKindLacksOrAPathAboveTheOwnerIsSkippedWithAWarning()
    {
        // Three faults in one component: an unknown field, a path that climbs above the owner, and
        // text for an int. A child named box does exist, so "../box" fails for its climb and not
        // for want of a box.
        var dir = Folder("""{"name":"thing","components":[{"kind":"Gadget","nosuch":1,"volume":"../box","count":"many"}],"children":[{"name":"box","components":[{"kind":"BoxCollider"}]}]}""");
        try
        {
            using var host = new HeadlessHost(services: s => s.Add(new BundleComponentKinds()));
            BundleComponentKinds.Of(host.Engine).Register<Gadget>("Gadget");
            var bundle = AssetBundle.LoadFromMemory(BundlePacking.Pack(dir, "kinds", ["Gadget"]))!;
            // Unlike an unknown kind, a bad field does not cost the object: it still loads, and
            // the field keeps its default.
            var g = EngineObject.Instantiate(bundle.LoadAsset<GameObject>("thing")!).GetComponent<Gadget>()!;
            Assert.Null(g.volume);
            Assert.Equal(0, g.count);
            var warnings = host.Log.Where(l => l.Type == LogType.Warning).Select(l => l.Message).ToList();
            Assert.Contains(warnings, w => w.Contains("has no field 'nosuch'"));
            Assert.Contains(warnings, w => w.Contains("no object '../box'"));
            Assert.Contains(warnings, w => w.Contains("field 'count'"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
