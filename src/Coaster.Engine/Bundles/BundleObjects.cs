/*
 * Builds a tree recursively from a JSON description: Build makes each object, AddComponent its
 * components, and Mesh, Material, Texture and Clip load what they name from the archive, cached by
 * path so that objects share them. Registered kinds go through their factory and BundleFields,
 * whose references are resolved only once the tree stands. BuildTemplate and BuildLive are the
 * entry points and mark the finished root with BundleOrigin. InvalidDataException is the signal
 * for refusing an object, and BuildTemplate answers it by destroying the partial tree.
 */
using Newtonsoft.Json.Linq;

namespace Coaster.Engine;

/// <summary>
/// Turns a bundle's data into engine objects: templates with their hierarchy, transforms and
/// components from the fixed list of kinds, meshes in our JSON mesh format, materials, pictures.
/// </summary>
internal sealed class BundleObjects
{
    /// <summary>The engine's own component kinds a bundle may name; the game adds its own through <see cref="BundleComponentKinds"/> (E8).</summary>
    public static readonly string[] ComponentKinds =
    {
        "MeshFilter", "MeshRenderer", "BoxCollider", "SphereCollider", "CapsuleCollider", "MeshCollider",
        "Rigidbody", "Light", "Camera", "TextLabel", "AudioSource", "Destructible", "ChipAwayDebris",
    };

    /// <summary>
    /// The limit is 1,048,576 vertices per mesh, checked before the vertex array is allocated.
    /// </summary>
    public const int MaxVertices = 1 << 20;
    /// <summary>
    /// The root has depth 0, so 33 levels pass and a 34th is refused. This bounds the recursion in
    /// Build.
    /// </summary>
    public const int MaxDepth = 32;

    private readonly BundleArchive _archive;
    private readonly AssetBundle _bundle;
    /// <summary>
    /// The four caches are keyed by the exact path, case included, and hold only assets that loaded
    /// completely.
    /// </summary>
    private readonly Dictionary<string, Mesh> _meshes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    /// <summary>
    /// One instance serves every component built here, so their references gather in a single
    /// queue.
    /// </summary>
    private readonly BundleFields _fields;
    private readonly BundleComponentKinds _kinds;
    /// <summary>
    /// The root of the latest build, recorded as soon as it exists so that a failure further down
    /// can still reach it.
    /// </summary>
    private GameObject? _lastRoot;

    public BundleObjects(BundleArchive archive, AssetBundle bundle)
    {
        _archive = archive;
        _bundle = bundle;
        _fields = new BundleFields(this, archive.Name);
        // Taken from the engine current at construction; kinds registered there later are still
        // found, since the registry itself is held.
        _kinds = BundleComponentKinds.Of(Engine.Current);
    }

    /// <summary>
    /// Evaluated when enumerated, so it lists what the caches hold at that moment. Adding to a
    /// cache during the enumeration would break it.
    /// </summary>
    public IEnumerable<EngineObject> Assets => _meshes.Values.Cast<EngineObject>().Concat(_materials.Values).Concat(_textures.Values).Concat(_clips.Values);

    /// <summary>A template (out of every scene) built from an object description.</summary>
    public GameObject BuildTemplate(JObject desc)
    {
        var engine = Engine.Current;
        engine.Lifecycle.BeginBatch();
        try
        {
            var root = Build(desc, null, template: true, 0);
            // Must follow the whole Build, because a reference may point to an object created
            // after its owner.
            _fields.ResolvePending();
            root.AddComponent<BundleOrigin>().bundle = _bundle;
            return root;
        }
        catch (InvalidDataException)
        {
            // A refused object leaves nothing half-built behind.
            _fields.DropPending();
            // Destroying the root is enough to reach the children, since Build links each child to
            // its parent before filling it.
            if (_lastRoot is not null) EngineObject.Destroy(_lastRoot);
            throw;
        }
        finally
        {
            // Runs on success and failure alike, so a refused object does not leave the batch
            // open.
            engine.Lifecycle.EndBatch();
        }
    }

    /// <summary>A live scene object built from a description (inside a scene build).</summary>
    public GameObject BuildLive(JObject desc)
    {
        // Follows the template's order: tree, references, then the mark on the root alone. Nothing
        // is caught here, so a refusal goes to the caller.
        var go = Build(desc, null, template: false, 0);
        _fields.ResolvePending();
        go.AddComponent<BundleOrigin>().bundle = _bundle;
        return go;
    }

    private GameObject Build(JObject desc, Transform? parent, bool template, int depth)
    {
        if (depth > MaxDepth) throw new InvalidDataException("object tree too deep");
        var name = (string?)desc["name"] ?? "object";
        // Only the root of a template carries the template flag; its descendants are made with
        // false and belong to it through their parent.
        var go = template && parent is null ? new GameObject(name, null, template: true)
            : parent is null ? new GameObject(name) : new GameObject(name, null, template: false);
        if (parent is null) _lastRoot = go;
        if (parent is not null)
        {
            // Both sides of the link are written by hand and must agree. It is done before the
            // transform and components, so these are set on an object already in its place.
            go.transform._parent = parent;
            parent._children.Add(go.transform);
        }
        go.tag = (string?)desc["tag"] ?? "Untagged";
        // Out-of-range layers are pulled in rather than refused: 40 becomes 31 and -1 becomes 0.
        go.layer = Math.Clamp((int?)desc["layer"] ?? 0, 0, 31);
        ApplyTransform(go.transform, desc);
        if (desc["components"] is JArray comps)
            foreach (var c in comps.OfType<JObject>()) AddComponent(go, c);
        // Wiring an event list may already have added BundleEvents, so that one is reused. Its
        // steps come first and these are appended, which keeps the wired indices valid.
        if (desc["events"] is JArray events && events.Count > 0)
            (go.GetComponent<BundleEvents>() ?? go.AddComponent<BundleEvents>()).Load(events);
        if (desc["children"] is JArray children)
            foreach (var c in children.OfType<JObject>()) Build(c, go.transform, template, depth + 1);
        // Set last and straight on the field, after components and children exist. Only an
        // explicit false counts; a missing value leaves the object active.
        if ((bool?)desc["active"] == false) go._activeSelf = false;
        return go;
    }

    public static void ApplyTransform(Transform t, JObject desc)
    {
        // A missing key leaves that part as it was, but a short array is filled with zeros: a
        // scale of [2] becomes (2, 0, 0).
        if (desc["position"] is JArray p) t.localPosition = Vec3(p);
        if (desc["rotation"] is JArray r) t.localRotation = Quaternion.Euler(Vec3(r));
        if (desc["scale"] is JArray s) t.localScale = Vec3(s);
    }

    private void AddComponent(GameObject go, JObject c)
    {
        var kind = (string?)c["kind"] ?? "";
        // Keep the cases in step with ComponentKinds. A name listed there without a case would
        // reach the default branch and be refused, as the registry does not accept listed names.
        switch (kind)
        {
            case "MeshFilter":
                var filter = go.AddComponent<MeshFilter>();
                // A valid primitive wins over a mesh path; an unknown primitive name falls through
                // to the mesh, if one is given.
                if ((string?)c["primitive"] is { } prim && Enum.TryParse<PrimitiveType>(prim, out var pt)) filter.sharedMesh = Primitives.GetMesh(pt);
                else if ((string?)c["mesh"] is { } meshPath) filter.sharedMesh = Mesh(meshPath);
                break;
            case "MeshRenderer":
                var renderer = go.AddComponent<MeshRenderer>();
                if ((string?)c["material"] is { } matPath) renderer.sharedMaterial = Material(matPath);
                // An unknown mode name is ignored and the renderer keeps its default, whereas a
                // missing material refuses the object.
                if ((string?)c["shadowCastingMode"] is { } cast && Enum.TryParse<ShadowCastingMode>(cast, out var mode)) renderer.shadowCastingMode = mode;
                Enabled(renderer, c);
                break;
            case "BoxCollider":
                var box = go.AddComponent<BoxCollider>();
                ColliderFields(box, c);
                // Without a size the collider keeps its own, unlike the sphere and capsule below,
                // which are given fixed numbers.
                if (c["size"] is JArray size) box.size = Vec3(size);
                break;
            case "SphereCollider":
                var sphere = go.AddComponent<SphereCollider>();
                ColliderFields(sphere, c);
                sphere.radius = (float?)c["radius"] ?? 0.5f;
                break;
            case "CapsuleCollider":
                var capsule = go.AddComponent<CapsuleCollider>();
                ColliderFields(capsule, c);
                capsule.radius = (float?)c["radius"] ?? 0.5f;
                capsule.height = (float?)c["height"] ?? 2f;
                capsule.direction = (int?)c["direction"] ?? 1;
                break;
            case "MeshCollider":
                var mc = go.AddComponent<MeshCollider>();
                ColliderFields(mc, c);
                mc.convex = (bool?)c["convex"] ?? false;
                // Without its own mesh it takes the one of a MeshFilter already on the object, so
                // the filter must come earlier in "components"; otherwise the mesh is null.
                if ((string?)c["mesh"] is { } collisionMesh) mc.sharedMesh = Mesh(collisionMesh);
                else mc.sharedMesh = go.GetComponent<MeshFilter>()?.sharedMesh;
                break;
            case "Rigidbody":
                var rb = go.AddComponent<Rigidbody>();
                rb.mass = (float?)c["mass"] ?? 1f;
                rb.isKinematic = (bool?)c["isKinematic"] ?? false;
                rb.useGravity = (bool?)c["useGravity"] ?? true;
                rb.drag = (float?)c["drag"] ?? 0f;
                if ((string?)c["constraints"] is { } k && Enum.TryParse<RigidbodyConstraints>(k, out var rc)) rb.constraints = rc;
                break;
            case "Light":
                var light = go.AddComponent<Light>();
                if ((string?)c["type"] is { } lt && Enum.TryParse<LightType>(lt, out var ltype)) light.type = ltype;
                if (c["color"] is JArray lc) light.color = Col(lc);
                light.intensity = (float?)c["intensity"] ?? 1f;
                light.range = (float?)c["range"] ?? 10f;
                if ((string?)c["shadows"] is { } sh && Enum.TryParse<LightShadows>(sh, out var shadows)) light.shadows = shadows;
                Enabled(light, c);
                break;
            case "Camera":
                var cam = go.AddComponent<Camera>();
                cam.fieldOfView = (float?)c["fieldOfView"] ?? 60f;
                cam.nearClipPlane = (float?)c["near"] ?? 0.3f;
                cam.farClipPlane = (float?)c["far"] ?? 1000f;
                Enabled(cam, c);
                break;
            case "TextLabel":
                var label = go.AddComponent<TextLabel>();
                label.text = (string?)c["text"] ?? "";
                label.fontSize = (int?)c["fontSize"] ?? 24;
                if (c["color"] is JArray tc) label.color = Col(tc);
                break;
            case "AudioSource":
                var source = go.AddComponent<AudioSource>();
                // A path missing from the bundle throws and refuses the object; a sound that
                // cannot be decoded leaves the clip null.
                if ((string?)c["clip"] is { } clipPath) source.clip = Clip(clipPath);
                source.loop = (bool?)c["loop"] ?? false;
                source.volume = (float?)c["volume"] ?? 1f;
                source.pitch = (float?)c["pitch"] ?? 1f;
                source.playOnAwake = (bool?)c["playOnAwake"] ?? false;
                Enabled(source, c);
                break;
            case "Destructible":
                var destructible = go.AddComponent<Destructible>();
                // Falls back to the component's current value, so its defaults are defined in its
                // own class and not repeated here.
                destructible.hitPoints = (float?)c["hitPoints"] ?? destructible.hitPoints;
                destructible.hideWhenDestroyed = (bool?)c["hideWhenDestroyed"] ?? destructible.hideWhenDestroyed;
                break;
            case "ChipAwayDebris":
                var debris = go.AddComponent<ChipAwayDebris>();
                debris.mass = (float?)c["mass"] ?? debris.mass;
                debris.lifetime = (float?)c["lifetime"] ?? debris.lifetime;
                break;
            default:
                // Anything off the lists refuses the whole object: a half-built prop is worse than none.
                var factory = _kinds.Find(kind)
                    ?? throw new InvalidDataException($"component kind '{kind}' on '{go.name}' is not one a bundle may name");
                // Passes the shared field filler along, so references filled by the factory join
                // the queue that the entry point resolves.
                factory(go, new BundleComponentData(c, _bundle.name, _fields));
                break;
        }
    }

    private static void Enabled(Toggleable t, JObject c)
    {
        // Writes the field directly instead of going through the property. Only an explicit false
        // has an effect.
        if ((bool?)c["enabled"] == false) t._enabled = false;
    }

    private static void ColliderFields(Collider col, JObject c)
    {
        col.isTrigger = (bool?)c["isTrigger"] ?? false;
        col.isTerrain = (bool?)c["isTerrain"] ?? false;
        if (c["center"] is JArray centre) col.center = Vec3(centre);
        // Covers "enabled" for all four collider kinds, so their cases do not call it themselves.
        Enabled(col, c);
    }

    public Mesh Mesh(string path)
    {
        if (_meshes.TryGetValue(path, out var cached)) return cached;
        // A missing entry throws. Reached from an engine kind, this refuses the object; reached
        // from BundleFields.Fill, it skips the field.
        var desc = _archive.Json(path) ?? throw new InvalidDataException($"mesh '{path}' is not in the bundle");
        var v = Floats(desc["vertices"]);
        // Twelve numbers make 4 vertices, and 13 are refused. A missing list counts as empty and
        // passes with 0 vertices.
        if (v.Length % 3 != 0 || v.Length / 3 > MaxVertices) throw new InvalidDataException($"mesh '{path}' has a bad vertex list");
        int count = v.Length / 3;
        var verts = new Vector3[count];
        for (int i = 0; i < count; i++) verts[i] = new Vector3(v[i * 3], v[i * 3 + 1], v[i * 3 + 2]);
        var tris = desc["triangles"] is JArray ta ? ta.Select(x => (int)x).ToArray() : Array.Empty<int>();
        // Every index must name an existing vertex: with 4 vertices, 0 to 3 pass and 4 is refused.
        if (tris.Length % 3 != 0 || tris.Any(i => i < 0 || i >= count)) throw new InvalidDataException($"mesh '{path}' has bad triangles");
        var mesh = new Mesh { name = Path.GetFileNameWithoutExtension(path), vertices = verts, triangles = tris };
        var n = Floats(desc["normals"]);
        // Given normals are used only if there is exactly one per vertex; otherwise they are
        // computed from the triangles, so those must be set first.
        if (n.Length == v.Length)
        {
            var normals = new Vector3[count];
            for (int i = 0; i < count; i++) normals[i] = new Vector3(n[i * 3], n[i * 3 + 1], n[i * 3 + 2]);
            mesh.normals = normals;
        }
        else mesh.RecalculateNormals();
        var colors = Floats(desc["colors"]);
        // The length decides the layout: for 4 vertices, 16 numbers are read as four channels and
        // 12 as three with alpha 1. Any other length is ignored without a warning.
        if (colors.Length == count * 4)
        {
            var cs = new Color[count];
            for (int i = 0; i < count; i++) cs[i] = new Color(colors[i * 4], colors[i * 4 + 1], colors[i * 4 + 2], colors[i * 4 + 3]);
            mesh.colors = cs;
        }
        else if (colors.Length == count * 3)
        {
            var cs = new Color[count];
            for (int i = 0; i < count; i++) cs[i] = new Color(colors[i * 3], colors[i * 3 + 1], colors[i * 3 + 2], 1f);
            mesh.colors = cs;
        }
        var uv = Floats(desc["uv"]);
        // Needs exactly two numbers per vertex; otherwise the mesh gets no coordinates from here.
        if (uv.Length == count * 2)
        {
            var uvs = new Vector2[count];
            for (int i = 0; i < count; i++) uvs[i] = new Vector2(uv[i * 2], uv[i * 2 + 1]);
            mesh.uv = uvs;
        }
        // Stored only after all checks, so a refused mesh never enters the cache.
        _meshes[path] = mesh;
        return mesh;
    }

    public Material Material(string path)
    {
        if (_materials.TryGetValue(path, out var cached)) return cached;
        var desc = _archive.Json(path) ?? throw new InvalidDataException($"material '{path}' is not in the bundle");
        var m = new Material((string?)desc["shader"] ?? "Standard") { name = (string?)desc["name"] ?? Path.GetFileNameWithoutExtension(path) };
        if (desc["color"] is JArray c) m.color = Col(c);
        // A picture that is missing or unreadable gives null, so the material is still made,
        // without a texture.
        if ((string?)desc["texture"] is { } tex) m.mainTexture = Texture(tex);
        _materials[path] = m;
        return m;
    }

    public Texture2D? Texture(string path)
    {
        if (_textures.TryGetValue(path, out var cached)) return cached;
        var bytes = _archive.Get(path);
        // Unlike a mesh, material or sound, a missing picture is not an error. Failures are not
        // cached, so the next request tries again.
        if (bytes is null) return null;
        var t = new Texture2D(2, 2) { name = Path.GetFileNameWithoutExtension(path) };
        if (!t.LoadImage(bytes)) return null;
        _textures[path] = t;
        return t;
    }

    public AudioClip? Clip(string path)
    {
        if (_clips.TryGetValue(path, out var cached)) return cached;
        // Comes after the cache lookup without loss, since only names that passed this check are
        // ever stored.
        if (!ContentPath.IsSafe(path)) throw new InvalidDataException($"'{path}' is not a safe name");
        var bytes = _archive.Get(path) ?? throw new InvalidDataException($"sound '{path}' is not in the bundle");
        var clip = AudioClip.FromBytes(Path.GetFileNameWithoutExtension(path), bytes);
        if (clip is not null) _clips[path] = clip;
        return clip;
    }

    /// <summary>
    /// Anything but an array counts as empty, which lets Mesh treat an absent optional list as one
    /// of the wrong length.
    /// </summary>
    private static float[] Floats(JToken? token) => token is JArray a ? a.Select(x => (float)x).ToArray() : Array.Empty<float>();

    /// <summary>
    /// Missing parts are 0 and extra ones are ignored, so [1, 2] gives (1, 2, 0).
    /// </summary>
    public static Vector3 Vec3(JArray a) => new(a.Count > 0 ? (float)a[0] : 0f, a.Count > 1 ? (float)a[1] : 0f, a.Count > 2 ? (float)a[2] : 0f);

    /// <summary>
    /// Missing channels are 1, so an empty array is opaque white and three numbers give full alpha.
    /// </summary>
    private static Color Col(JArray a) => new(a.Count > 0 ? (float)a[0] : 1f, a.Count > 1 ? (float)a[1] : 1f, a.Count > 2 ? (float)a[2] : 1f, a.Count > 3 ? (float)a[3] : 1f);
}

/// <summary>Marks objects made from a bundle, so unloading it with its objects can find them.</summary>
public sealed class BundleOrigin : Component
{
    /// <summary>
    /// Null until the build's last step, and set only on the root, so a child's bundle is found by
    /// going up to its root.
    /// </summary>
    public AssetBundle? bundle;
}
