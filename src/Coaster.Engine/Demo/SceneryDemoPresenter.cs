/*
 * Steps through a fixed list of bundles, loading each in a coroutine and building a scene from its
 * objects. Update picks the wanted item by frame count or Submit and starts Show, which clears the
 * last display, waits for the request and hands over to ShowScenery or ShowPack. Both place
 * objects through Place, which reads the current bundle and records each instance in _objects so
 * that Clear can remove it. The bundle therefore has to stay loaded for as long as its objects are
 * on show.
 */
using System.Collections;
using Coaster.Engine.UI;
using Newtonsoft.Json.Linq;

namespace Coaster.Engine.Demo;

/// <summary>
/// Loads one shipped bundle at a time from content/Server/bundles through a file address and lays
/// it out: a scenery's location with its own light, ambient colour and sky, and its standard props
/// around the middle; a pack's props in a row on a lawn.
/// </summary>
public sealed class SceneryDemoPresenter : Behaviour
{
    public const int FramesPerItem = 240;
    public static readonly string[] Bundles = { "scenery_forest", "scenery_canyon", "scenery_harbour", "pack_nature", "pack_fair", "pack_city" };

    public OrbitCamera? orbit;
    public TextLabel? title;

    /// <summary>
    /// -1 matches no index, so the first Update already finds something to load.
    /// </summary>
    private int _shown = -1;
    /// <summary>
    /// Set while a request is under way; it keeps Update from starting a second Show, which would
    /// clear and overwrite the same _bundle and _objects.
    /// </summary>
    private bool _loading;
    private AssetBundle? _bundle;
    private readonly List<GameObject> _objects = new();
    /// <summary>
    /// Stays null when the table file is absent; ShowScenery then falls back to its default colours
    /// and places no standard props.
    /// </summary>
    private JObject? _sceneries;

    protected internal override void Awake()
    {
        DemoStandIn.RegisterMissing();
        var table = Path.Combine(Resources.contentRoot, "Sceneries", "sceneries.json");
        if (File.Exists(table)) _sceneries = JObject.Parse(File.ReadAllText(table));
    }

    /// <summary>Where the presenter hangs a marker named "shown-" and the bundle once it is laid out, for input scripts to wait on.</summary>
    public RectTransform? marks;

    /// <summary>
    /// _item is the bundle wanted now, while _shown is the last one a load was begun for; _since
    /// counts frames since _item last changed.
    /// </summary>
    private int _item, _since;
    private GameObject? _mark;

    protected internal override void Update()
    {
        // On to the next after a while, or at once on Submit.
        if (++_since >= FramesPerItem || Input.GetButtonDown(EngineActions.Submit))
        {
            _item = (_item + 1) % Bundles.Length;
            _since = 0;
        }
        // A step made during a load is picked up after it ends. Two steps in that time go straight
        // to the later item, so the one between is not shown.
        if (_item != _shown && !_loading) StartCoroutine(Show(_item));
    }

    private void Mark(string name)
    {
        if (_mark != null) Destroy(_mark);
        _mark = null;
        if (marks == null) return;
        _mark = UIFactory.Element("shown-" + name, marks, UILayout.TopLeft, Vector2.zero, Vector2.one).gameObject;
    }

    private IEnumerator Show(int item)
    {
        _loading = true;
        _shown = item;
        Clear();
        var name = Bundles[item];
        // Uri accepts only an absolute path here, so contentRoot must be one; AbsoluteUri turns it
        // into a file address and escapes characters such as spaces.
        var url = new Uri(Path.Combine(Resources.contentRoot, "Server", "bundles", name)).AbsoluteUri;
        using var request = BundleWebRequest.Get(url);
        yield return request.SendWebRequest();
        _bundle = request.assetBundle;
        // Cleared before the result is checked, so a failed load does not block the next item. As
        // _shown already equals this item, the failure is not retried every frame.
        _loading = false;
        if (_bundle is null)
        {
            if (title != null) title.text = name + ": " + request.failureReason;
            yield break;
        }
        // "scenery_forest" gives the id "forest", which is both the key in the sceneries table and
        // the name of the location object in the bundle.
        if (name.StartsWith("scenery_", StringComparison.Ordinal)) ShowScenery(name["scenery_".Length..]);
        else ShowPack(name);
        Mark(name);
    }

    private void ShowScenery(string id)
    {
        // Every step tolerates null: without a table or a matching entry the location is still
        // placed, with no props and the fallback light, sky and clip distance.
        var entry = _sceneries?["sceneries"]?.FirstOrDefault(s => (string?)s["id"] == id);
        Place(id, Vector3.zero, 0f);
        var props = entry?["standardProps"]?.Select(p => (string?)p ?? "").ToArray() ?? Array.Empty<string>();
        for (int i = 0; i < props.Length; i++)
        {
            // Spreads the props evenly over an ellipse centred on (0, 10), 26 m wide each way in x
            // and 22 m in z. With 4 props the first stands at (26, 10) and the second at (0, 32).
            float a = i * 2f * MathF.PI / props.Length;
            Place(props[i], new Vector3(MathF.Cos(a) * 26f, 0f, 10f + MathF.Sin(a) * 22f), i * 40f);
        }
        var ambient = Colour(entry?["ambientLight"], new Color(0.4f, 0.45f, 0.5f));
        var sky = Colour(entry?["sky"], DemoWorld.Sky);
        RenderSettings.ambientLight = ambient;
        RenderSettings.ambientGroundColor = ambient * 0.6f;
        RenderSettings.fog = true;
        RenderSettings.fogColor = sky;
        RenderSettings.fogDensity = 0.0018f;
        var cam = Camera.main;
        if (cam != null)
        {
            cam.backgroundColor = sky;
            cam.farClipPlane = (float?)entry?["camClipDistance"] ?? 1000f;
        }
        Aim(new Vector3(0f, 4f, 10f), 85f, 28f);
        if (title != null) title.text = $"Scenery \"{id}\" - {props.Length} standard props";
    }

    private void ShowPack(string pack)
    {
        var lawn = Primitives.Create(PrimitiveType.Plane, "Lawn");
        lawn.transform.localScale = new Vector3(60f, 1f, 60f);
        lawn.GetComponent<MeshRenderer>()!.sharedMaterial!.color = new Color(0.3f, 0.52f, 0.26f);
        lawn.GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
        // The lawn and the sun are recorded like the props, so the next Clear removes them and
        // they do not add up from pack to pack.
        _objects.Add(lawn);
        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.intensity = 1.1f;
        light.shadows = LightShadows.Soft;
        sun.transform.rotation = Quaternion.Euler(45f, -35f, 0f);
        _objects.Add(sun);
        RenderSettings.ambientLight = new Color(0.45f, 0.5f, 0.58f);
        RenderSettings.ambientGroundColor = new Color(0.25f, 0.27f, 0.22f);
        RenderSettings.fog = true;
        RenderSettings.fogColor = DemoWorld.Sky;
        RenderSettings.fogDensity = 0.006f;
        if (Camera.main is { } cam) cam.backgroundColor = DemoWorld.Sky;
        // Two staggered rows, the smaller props in front.
        var names = _bundle!.GetAllAssetNames().Where(n => !n.Contains('/')).ToArray();
        // Rounds up, so the front row takes the extra prop: 5 names give 3 in front and 2 behind.
        int front = (names.Length + 1) / 2;
        for (int i = 0; i < names.Length; i++)
        {
            bool back = i >= front;
            int k = back ? i - front : i;
            int count = back ? names.Length - front : front;
            // Centres each row on x = 0 at 18 m spacing, then shifts the back one by half a step.
            // With 6 names the front stands at x = -18, 0 and 18, the back at -9, 9 and 27.
            Place(names[i], new Vector3((k - (count - 1) / 2f) * 18f + (back ? 9f : 0f), 0f, back ? 18f : 0f), 200f);
        }
        Aim(new Vector3(0f, 2f, 8f), 44f, 11f);
        if (title != null) title.text = $"Pack \"{pack}\" - {names.Length} props";
    }

    private void Place(string objectName, Vector3 position, float yaw)
    {
        var template = _bundle!.LoadAsset<GameObject>(objectName);
        if (template == null) return;
        var go = Instantiate(template, position, Quaternion.Euler(0f, yaw, 0f));
        go.name = objectName;
        _objects.Add(go);
    }

    private void Aim(Vector3 centre, float radius, float height)
    {
        if (orbit == null) return;
        orbit.center = centre;
        orbit.radius = radius;
        orbit.height = height;
    }

    private void Clear()
    {
        // The instances go first, then the bundle their templates were loaded from.
        foreach (var go in _objects) Destroy(go);
        _objects.Clear();
        _bundle?.Unload(true);
        _bundle = null;
    }

    protected internal override void OnDestroy() => Clear();

    /// <summary>
    /// Needs an array of at least three numbers; a fourth is alpha, which is 1 when left out.
    /// Anything else, a missing token included, gives the fallback.
    /// </summary>
    private static Color Colour(JToken? t, Color fallback) =>
        t is JArray a && a.Count >= 3 ? new Color((float)a[0], (float)a[1], (float)a[2], a.Count > 3 ? (float)a[3] : 1f) : fallback;
}
