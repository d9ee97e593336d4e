using System.Security.Cryptography;
using Newtonsoft.Json.Linq;

namespace Coaster.Engine;

/// <summary>
/// A loaded bundle of our own format: object templates, pictures, sounds and scenes from one
/// archive of data. Loaded bundles are registered; a second bundle with the same content (or
/// name) is refused. Its scenes can be loaded by name through the scene manager while it is loaded.
/// </summary>
public sealed class AssetBundle : EngineObject
{
    private static readonly List<AssetBundle> _loaded = new();

    [ResetOnNewProcess]
    private static void ResetRegistry() => _loaded.Clear();

    private readonly BundleArchive _archive;
    private readonly BundleObjects _objects;
    private readonly Dictionary<string, GameObject> _templates = new(StringComparer.Ordinal);
    private readonly string[] _objectNames;
    private readonly string[] _sceneNames;
    private readonly List<string> _registeredScenes = new();

    private AssetBundle(BundleArchive archive, string hash)
    {
        _archive = archive;
        name = archive.Name;
        contentHash = hash;
        _objects = new BundleObjects(archive, this);
        _objectNames = Names(archive.Manifest["objects"]);
        _sceneNames = Names(archive.Manifest["scenes"]);
    }

    private static string[] Names(JToken? t) => t is JArray a ? a.Select(x => (string?)x ?? "").Where(ContentPath.IsSafe).ToArray() : Array.Empty<string>();

    /// <summary>Identifies the bundle's files (names, checksums, sizes), hex.</summary>
    public string contentHash { get; }
    public bool isStreamedSceneAssetBundle => _sceneNames.Length > 0 && _objectNames.Length == 0;

    public static AssetBundle[] GetAllLoadedAssetBundles() => _loaded.Where(b => !b._destroyed).ToArray();

    /// <summary>Opens a bundle from its bytes; null (and an error in the log) when damaged, refused or already loaded.</summary>
    public static AssetBundle? LoadFromMemory(byte[] data, uint crc = 0)
    {
        if (crc != 0 && Crc32.Compute(data) != crc)
        {
            Debug.LogError($"Asset bundle refused: checksum {Crc32.Compute(data)} is not the expected {crc}");
            return null;
        }
        return Open(new MemoryStream(data, false), null, out _, out _);
    }

    /// <summary>
    /// Opens a bundle over <paramref name="source"/>, which it owns from then on (closed with the
    /// bundle, or at once on failure). With <paramref name="expectedContentHash"/>, the archive must hold
    /// exactly those files. One error in the log for every failure.
    /// </summary>
    internal static AssetBundle? Open(Stream source, Action? damaged, out BundleFailure failure, out string? error, string? expectedContentHash = null)
    {
        var archive = BundleArchive.Open(source, out error, out failure);
        if (archive is null)
        {
            Debug.LogError($"Asset bundle could not be opened: {error}");
            return null;
        }
        if (expectedContentHash is not null && archive.ContentHash != expectedContentHash)
        {
            archive.Dispose();
            failure = BundleFailure.Damaged;
            error = "the cached copy is not the one downloaded";
            Debug.LogError($"Asset bundle could not be opened: {error}");
            return null;
        }
        return Open(archive, damaged, out failure, out error);
    }

    /// <summary>Makes the bundle of a checked archive, which it owns from then on; one error in the log for every failure.</summary>
    internal static AssetBundle? Open(BundleArchive archive, Action? damaged, out BundleFailure failure, out string? error)
    {
        failure = BundleFailure.None;
        error = null;
        var hash = archive.ContentHash;
        var same = _loaded.FirstOrDefault(b => !b._destroyed && (b.contentHash == hash || b.name == archive.Name));
        if (same is not null)
        {
            archive.Dispose();
            failure = BundleFailure.AlreadyLoaded;
            error = "another asset bundle with the same files is already loaded";
            Debug.LogError($"The asset bundle '{archive.Name}' can't be loaded because another asset bundle with the same files is already loaded.");
            return null;
        }
        archive.Damaged = damaged;
        AssetBundle bundle;
        try
        {
            bundle = new AssetBundle(archive, hash);
        }
        catch (Exception e)
        {
            // Whatever the archive's lists hold, the load ends answered.
            archive.Dispose();
            failure = BundleFailure.Damaged;
            error = "damaged: " + e.Message;
            Debug.LogError($"Asset bundle '{archive.Name}' could not be opened: {error}");
            return null;
        }
        _loaded.Add(bundle);
        bundle.RegisterScenes();
        return bundle;
    }

    public static AssetBundle? LoadFromFile(string path, uint crc = 0)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"Unable to open asset bundle file '{path}': {e.Message}");
            return null;
        }
        return LoadFromMemory(data, crc);
    }

    /// <summary>Reads the file in the background; the bundle opens on the main thread on a later frame.</summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path, uint crc = 0)
    {
        var request = new AssetBundleCreateRequest();
        var engine = Engine.Current;
        _ = Task.Run(() =>
        {
            byte[]? data = null;
            string? error = null;
            try
            {
                data = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                error = e.Message;
            }
            engine.MainThread.Post(() =>
            {
                if (data is null) Debug.LogError($"Unable to open asset bundle file '{path}': {error}");
                request.Finish(data is null ? null : LoadFromMemory(data, crc));
            });
        });
        return request;
    }

    public static AssetBundleCreateRequest LoadFromMemoryAsync(byte[] data, uint crc = 0)
    {
        var request = new AssetBundleCreateRequest();
        Engine.Current.MainThread.Post(() => request.Finish(LoadFromMemory(data, crc)));
        return request;
    }

    public string[] GetAllAssetNames() => _objectNames.Concat(_archive.EntryNames.Where(IsMediaEntry)).ToArray();
    public string[] GetAllScenePaths() => _sceneNames.ToArray();

    public bool Contains(string assetName) => !_destroyed && (_objectNames.Contains(assetName) || FindMedia(assetName) is not null);

    private static bool IsMediaEntry(string e) =>
        e.StartsWith("pictures/", StringComparison.Ordinal) || e.StartsWith("sounds/", StringComparison.Ordinal) ||
        e.StartsWith("materials/", StringComparison.Ordinal) || e.StartsWith("meshes/", StringComparison.Ordinal);

    private string? FindMedia(string assetName)
    {
        if (!ContentPath.IsSafe(assetName)) return null;
        if (IsMediaEntry(assetName) && _archive.Get(assetName) is not null) return assetName;
        return _archive.EntryNames.FirstOrDefault(e => IsMediaEntry(e) && Path.GetFileNameWithoutExtension(e) == assetName);
    }

    /// <summary>An object template (instantiate it to use it) by name.</summary>
    public GameObject? LoadAsset(string assetName) => LoadAsset<GameObject>(assetName);

    /// <summary>
    /// An asset by name: an object template (GameObject), a picture (Texture2D or Sprite), a sound
    /// or any entry's bytes (TextAsset), a material or a mesh. Null when absent or refused.
    /// </summary>
    public T? LoadAsset<T>(string assetName) where T : EngineObject
    {
        if (_destroyed) { Debug.LogError("The asset bundle has been unloaded"); return null; }
        try
        {
            if (typeof(T) == typeof(GameObject) || typeof(T) == typeof(EngineObject) && _objectNames.Contains(assetName))
                return Template(assetName) as T;
            var entry = FindMedia(assetName);
            if (entry is null) return null;
            if (typeof(T) == typeof(Texture2D)) return _objects.Texture(entry) as T;
            if (typeof(T) == typeof(Sprite))
            {
                var tex = _objects.Texture(entry);
                return tex is null ? null : Sprite.Create(tex, new Rect(0, 0, tex.width, tex.height), new Vector2(0.5f, 0.5f)) as T;
            }
            if (typeof(T) == typeof(Material)) return _objects.Material(entry) as T;
            if (typeof(T) == typeof(Mesh)) return _objects.Mesh(entry) as T;
            if (typeof(T) == typeof(TextAsset) || typeof(T) == typeof(EngineObject))
                return _archive.Get(entry) is { } bytes ? new TextAsset(bytes) { name = Path.GetFileNameWithoutExtension(entry) } as T : null;
            return null;
        }
        catch (Exception e) when (e is InvalidDataException or Newtonsoft.Json.JsonException or InvalidCastException or FormatException or OverflowException)
        {
            Debug.LogError($"Asset '{assetName}' of bundle '{name}' could not be read: {e.Message}");
            return null;
        }
    }

    private GameObject? Template(string objectName)
    {
        if (_templates.TryGetValue(objectName, out var t) && IsAlive(t)) return t;
        if (!_objectNames.Contains(objectName)) return null;
        var desc = _archive.Json("objects/" + objectName + ".json");
        if (desc is null) return null;
        t = _objects.BuildTemplate(desc);
        _templates[objectName] = t;
        return t;
    }

    private void RegisterScenes()
    {
        foreach (var scene in _sceneNames)
        {
            if (SceneManager.CanLoad(scene))
            {
                Debug.LogWarning($"Bundle '{name}': a scene named '{scene}' is already registered; the bundle's one is not");
                continue;
            }
            var sceneName = scene;
            SceneManager.Register(sceneName, () => BuildScene(sceneName), inBuild: false);
            _registeredScenes.Add(sceneName);
        }
    }

    private void BuildScene(string sceneName)
    {
        var desc = _archive.Json("scenes/" + sceneName + ".json");
        if (desc is null) { Debug.LogError($"Bundle '{name}' has no scene '{sceneName}'"); return; }
        if (desc["objects"] is not JArray objects) return;
        foreach (var o in objects.OfType<JObject>())
        {
            if ((string?)o["template"] is { } templateName)
            {
                var template = Template(templateName);
                if (template is null) { Debug.LogWarning($"Bundle scene '{sceneName}': no object '{templateName}'"); continue; }
                var copy = Instantiate(template);
                copy.name = (string?)o["name"] ?? templateName;
                BundleObjects.ApplyTransform(copy.transform, o);
            }
            else
            {
                try
                {
                    _objects.BuildLive(o);
                }
                catch (InvalidDataException e)
                {
                    Debug.LogError($"Bundle scene '{sceneName}' of '{name}': object refused: {e.Message}");
                }
            }
        }
    }

    /// <summary>
    /// Frees the bundle: its scenes are no longer loadable and it leaves the registry. With
    /// <paramref name="unloadAllLoadedObjects"/>, the objects made from it and its assets are destroyed too.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (_destroyed) return;
        foreach (var scene in _registeredScenes) SceneManager.Unregister(scene);
        _registeredScenes.Clear();
        _loaded.Remove(this);
        if (unloadAllLoadedObjects)
        {
            foreach (var origin in FindObjectsOfType<BundleOrigin>(true))
                if (ReferenceEquals(origin.bundle, this)) Destroy(origin.gameObject);
            foreach (var asset in _objects.Assets) Destroy(asset);
        }
        foreach (var t in _templates.Values) Destroy(t);
        _templates.Clear();
        _archive.Dispose();
        Destroy(this);
    }

    public static void UnloadAllAssetBundles(bool unloadAllObjects)
    {
        foreach (var b in _loaded.ToArray()) b.Unload(unloadAllObjects);
    }
}

/// <summary>The background opening of a bundle; <see cref="assetBundle"/> is set when done (null on failure).</summary>
public sealed class AssetBundleCreateRequest : AsyncOperation
{
    public AssetBundle? assetBundle { get; private set; }

    internal void Finish(AssetBundle? bundle)
    {
        assetBundle = bundle;
        Complete();
    }
}
