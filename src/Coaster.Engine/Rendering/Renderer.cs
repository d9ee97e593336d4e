namespace Coaster.Engine;

/// <summary>Base of what draws something at its object's place.</summary>
public abstract class Renderer : Toggleable
{
    private Material? _shared;
    private Material? _instance;

    public Material? sharedMaterial { get => _instance ?? _shared; set { _shared = value; _instance = null; } }

    /// <summary>This renderer's own copy of its material, made on first use.</summary>
    public Material material
    {
        get
        {
            if (_instance is null)
            {
                _instance = _shared is null ? new Material() : new Material(_shared);
                _instance.name = (_shared?.name ?? "Default") + " (Instance)";
            }
            return _instance;
        }
        set { _instance = null; _shared = value; }
    }

    public Bounds bounds => WorldBounds();

    /// <summary>In view of some camera that drew last frame (its view volume; nothing in front is considered).</summary>
    public bool isVisible => VisibilitySystem.For(Engine.Current).IsVisible(this);
    public int sortingOrder { get; set; }
    /// <summary>Whether it casts a shadow from a light whose shadows are on (the ground need not).</summary>
    public ShadowCastingMode shadowCastingMode { get; set; } = ShadowCastingMode.On;
    /// <summary>Which of the scene's lightmaps (<see cref="LightmapSettings.lightmaps"/>) lights it; -1: none.</summary>
    public int lightmapIndex { get; set; } = -1;
    /// <summary>Where in that lightmap its texture coordinates fall: scale x, y, then offset x, y.</summary>
    public Vector4 lightmapScaleOffset { get; set; } = new(1f, 1f, 0f, 0f);

    protected abstract Bounds WorldBounds();

    /// <summary>The world box of a rectangle in the object's x-y plane (flat things: texts, sprites).</summary>
    protected Bounds PlaneBounds(Rect r)
    {
        var m = transform.localToWorldMatrix;
        var b = new Bounds(m.MultiplyPoint3x4(new Vector3(r.x, r.y, 0)), Vector3.zero);
        b.Encapsulate(m.MultiplyPoint3x4(new Vector3(r.xMax, r.y, 0)));
        b.Encapsulate(m.MultiplyPoint3x4(new Vector3(r.x, r.yMax, 0)));
        b.Encapsulate(m.MultiplyPoint3x4(new Vector3(r.xMax, r.yMax, 0)));
        return b;
    }

    internal override void InternalEnable() => RenderRegistry.Add(Engine.Current.Render.Renderers, this);
    internal override void InternalDisable() => Engine.Current.Render.Renderers.Remove(this);
}

/// <summary>Holds the mesh that a mesh renderer on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? sharedMesh { get; set; }
    public Mesh? mesh { get => sharedMesh; set => sharedMesh = value; }
}

/// <summary>Draws its object's mesh with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    public Mesh? Mesh => (_filter is not null && !_filter._destroyed ? _filter : _filter = GetComponent<MeshFilter>())?.sharedMesh;

    protected override Bounds WorldBounds()
    {
        var mesh = Mesh;
        if (mesh is null) return new Bounds(transform.position, Vector3.zero);
        var b = mesh.bounds;
        var m = transform.localToWorldMatrix;
        var result = new Bounds(m.MultiplyPoint3x4(b.center), Vector3.zero);
        for (int i = 0; i < 8; i++)
        {
            var corner = b.center + Vector3.Scale(b.extents, new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1));
            result.Encapsulate(m.MultiplyPoint3x4(corner));
        }
        return result;
    }
}

/// <summary>A line of text drawn over the view at a screen position (pixels from the top-left).</summary>
public sealed class TextLabel : Toggleable
{
    public string text { get; set; } = "";
    public Vector2 screenPosition { get; set; } = new(16, 16);
    public int fontSize { get; set; } = 24;
    public Color color { get; set; } = Color.white;

    internal override void InternalEnable() => RenderRegistry.Add(Engine.Current.Render.Labels, this);
    internal override void InternalDisable() => Engine.Current.Render.Labels.Remove(this);
}
