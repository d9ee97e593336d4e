/*
 * Turns a resource name and a requested type into an engine object, made by a registered builder
 * or read from a file under the content root. The static class forwards each load to the system
 * held by the current engine, which checks the name, then its cache, and only then picks a loader
 * by type. Loaded objects are shared: a repeated request gets the same instance while it is alive.
 * A template has to be registered before it is asked for, because its builder runs on the first
 * load.
 */
namespace Coaster.Engine;

/// <summary>The game's built-in resources: files under content/ and object templates made by code.</summary>
internal sealed class ResourceSystem
{
    /// <summary>
    /// The order is a priority: with both a.txt and a.json present, "a" loads a.txt. Entries stay
    /// lower case with their dot, since FindFile compares a lowered extension with them.
    /// </summary>
    private static readonly string[] _textExtensions = { ".txt", ".json", ".xml", ".bytes", ".csv", ".html", ".md" };
    private static readonly string[] _imageExtensions = { ".png", ".jpg", ".jpeg" };

    private readonly Dictionary<string, Func<GameObject>> _templateBuilders = new(StringComparer.Ordinal);
    /// <summary>
    /// The type is part of the key because one path can give different objects, such as a Texture2D
    /// and a Sprite from the same picture.
    /// </summary>
    private readonly Dictionary<(string, Type), EngineObject> _cache = new();

    public ResourceSystem(string contentRoot) => ContentRoot = contentRoot;

    public string ContentRoot { get; }

    public void RegisterTemplate(string path, Func<GameObject> build)
    {
        _templateBuilders[path] = build;
        // Without this, a GameObject load would go on returning the tree made by the earlier
        // builder.
        _cache.Remove((path, typeof(GameObject)));
    }

    public bool HasTemplate(string path) => _templateBuilders.ContainsKey(path);

    public EngineObject? Load(string path, Type type)
    {
        if (!ContentPath.IsSafe(path))
        {
            Debug.LogWarning($"Resource name '{path}' refused: it leaves the content folder");
            return null;
        }
        // A destroyed object counts as a miss; it is loaded again and its entry overwritten.
        if (_cache.TryGetValue((path, type), out var cached) && EngineObject.IsAlive(cached)) return cached;
        var loaded = LoadUncached(path, type);
        // Failures are not remembered, so a file added after a failed load is found by the next
        // one.
        if (loaded is not null) _cache[(path, type)] = loaded;
        return loaded;
    }

    private EngineObject? LoadUncached(string path, Type type)
    {
        // && binds before ||: a GameObject request always ends in this branch, with null if no
        // builder is known, while a plain EngineObject request enters only when the path has a
        // template.
        if (type == typeof(GameObject) || type == typeof(EngineObject) && _templateBuilders.ContainsKey(path))
        {
            if (!_templateBuilders.TryGetValue(path, out var build)) return null;
            // Built inside a batch so nothing wakes before the tree becomes a template.
            Engine.Current.Lifecycle.BeginBatch();
            GameObject go;
            try
            {
                go = build();
                MakeTemplate(go);
            }
            finally
            {
                // Closes the batch even when the builder throws; the exception still reaches the
                // caller and nothing is cached.
                Engine.Current.Lifecycle.EndBatch();
            }
            return go;
        }
        if (type == typeof(TextAsset))
        {
            var file = FindFile(path, _textExtensions);
            return file is null ? null : new TextAsset(File.ReadAllBytes(file)) { name = Path.GetFileNameWithoutExtension(file) };
        }
        if (type == typeof(Texture2D) || type == typeof(Sprite))
        {
            var file = FindFile(path, _imageExtensions);
            if (file is null) return null;
            var tex = new Texture2D(2, 2) { name = Path.GetFileNameWithoutExtension(file) };
            if (!tex.LoadImage(File.ReadAllBytes(file))) return null;
            if (type == typeof(Texture2D)) return tex;
            // Width and height are read only after LoadImage has succeeded, so the rectangle spans
            // the whole loaded picture. The sprite holds its own texture, not the one cached for a
            // Texture2D request.
            return Sprite.Create(tex, new Rect(0, 0, tex.width, tex.height), new Vector2(0.5f, 0.5f));
        }
        if (type == typeof(AudioClip))
        {
            var file = FindFile(path, new[] { ".wav", ".ogg", ".mp3" });
            return file is null ? null : AudioClip.FromBytes(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file));
        }
        if (type == typeof(Material))
        {
            var file = FindFile(path, new[] { ".json" });
            if (file is null) return null;
            // Only malformed content becomes a logged null; a failure to read the file passes to
            // the caller.
            try
            {
                var mat = MaterialFile.Parse(File.ReadAllText(file));
                mat.name = Path.GetFileNameWithoutExtension(file);
                return mat;
            }
            catch (Exception e) when (e is Newtonsoft.Json.JsonException or FormatException or InvalidCastException)
            {
                Debug.LogError($"Resource '{path}' is not a valid material: {e.Message}");
                return null;
            }
        }
        // Abstract types are kept out because CreateInstance cannot make them; a concrete one
        // needs a public parameterless constructor.
        if (typeof(ScriptableAsset).IsAssignableFrom(type) && !type.IsAbstract)
        {
            var file = FindFile(path, new[] { ".json" });
            if (file is null) return null;
            var asset = (ScriptableAsset)Activator.CreateInstance(type)!;
            try
            {
                asset.PopulateFromJson(File.ReadAllText(file));
            }
            catch (Newtonsoft.Json.JsonException e)
            {
                Debug.LogError($"Resource '{path}' is not a valid {type.Name}: {e.Message}");
                return null;
            }
            // Set after populating, so the file name wins over a name the JSON may have filled in.
            asset.name = Path.GetFileNameWithoutExtension(file);
            return asset;
        }
        return null;
    }

    private string? FindFile(string path, string[] extensions)
    {
        foreach (var ext in extensions)
        {
            var full = ContentPath.Combine(ContentRoot, path + ext);
            if (full is not null && File.Exists(full)) return full;
        }
        // The name as given is tried last, and only counts with an accepted extension: "logo.PNG"
        // serves a texture request, but a text request for it gets null.
        var exact = ContentPath.Combine(ContentRoot, path);
        return exact is not null && File.Exists(exact) && extensions.Contains(Path.GetExtension(exact).ToLowerInvariant()) ? exact : null;
    }

    public IEnumerable<string> ListFolder(string folder)
    {
        var dir = folder.Length == 0 ? ContentRoot : ContentPath.Combine(ContentRoot, folder);
        if (dir is null || !Directory.Exists(dir)) yield break;
        // Sorted so the order does not depend on the file system. Extensions are dropped, so a.png
        // and a.json both yield "a".
        foreach (var f in Directory.EnumerateFiles(dir).OrderBy(f => f, StringComparer.Ordinal))
            yield return (folder.Length == 0 ? "" : folder.TrimEnd('/') + "/") + Path.GetFileNameWithoutExtension(f);
        // The added slash keeps "ui" from matching "uikit/x". Unlike the files, templates in
        // deeper folders match too, such as "ui/menu/x".
        foreach (var t in _templateBuilders.Keys.Where(k => k.StartsWith(folder.TrimEnd('/') + "/", StringComparison.Ordinal)))
            yield return t;
    }

    /// <summary>Turns a freshly built object tree into a template: out of every scene, never woken.</summary>
    public static void MakeTemplate(GameObject go)
    {
        if (go.transform._parent is not null) go.transform.SetParent(null, false);
        // Must come before the scene is cleared, as the root list is reached through it.
        go._scene?.RemoveRoot(go);
        go._scene = null;
        go._isTemplate = true;
    }
}

/// <summary>Loads built-in resources by name or path, and registers templates built by code.</summary>
public static class Resources
{
    private static ResourceSystem S => Engine.Current.Resources;

    public static T? Load<T>(string path) where T : EngineObject => S.Load(path, typeof(T)) as T;
    /// <summary>
    /// A template wins over a text file of the same name; images, audio and other assets need a
    /// typed overload.
    /// </summary>
    public static EngineObject? Load(string path) => S.Load(path, typeof(GameObject)) ?? S.Load(path, typeof(TextAsset));
    public static EngineObject? Load(string path, Type type) => S.Load(path, type);

    /// <summary>
    /// Distinct keeps a name shared by several files from loading twice, and names with nothing of
    /// type T drop out: a.png and a.json give one TextAsset.
    /// </summary>
    public static T[] LoadAll<T>(string folder) where T : EngineObject =>
        S.ListFolder(folder).Distinct().Select(p => S.Load(p, typeof(T)) as T).Where(x => x is not null).Cast<T>().ToArray();

    /// <summary>
    /// Registers an object template under a resource path; <paramref name="build"/> makes its tree
    /// the first time it is loaded (objects made there stay out of every scene).
    /// </summary>
    public static void RegisterTemplate(string path, Func<GameObject> build) => S.RegisterTemplate(path, build);

    /// <summary>A new empty template object, for code that assembles templates.</summary>
    public static GameObject NewTemplate(string name)
    {
        var go = new GameObject(name, null, template: true);
        return go;
    }

    public static string contentRoot => S.ContentRoot;
}
