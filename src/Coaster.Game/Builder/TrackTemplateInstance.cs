using Coaster.Engine;
using Coaster.Game.Online;

namespace Coaster.Game.Builder;

/// <summary>
/// One placed piece, on its own object under "TrackInstances": empty, then a preview, then built. Its segments are
/// not its children but siblings of the segment they were cloned from, linked first to last.
/// </summary>
public sealed class TrackTemplateInstance : Behaviour
{
    public const string MaterialDefault = "Materials/Track";
    public const string MaterialPreview = "Materials/PreviewTrack";
    public const string MaterialSelected = "Materials/SelectedTrack";

    private TrackTemplate? _template;
    private TrackSegment? _firstTrack;
    private TrackSegment? _lastTrack;
    private TrackSegment? _connectTo;
    private bool _build;
#pragma warning disable IDE1006 // named as the builder's design names them
    private static Material? matSelected, matPreview, matDefault;
#pragma warning restore IDE1006
    public Dictionary<string, float> propValues = new(StringComparer.Ordinal);
    private BuilderManager? _bm;
    public int cashReserved;

    [ResetOnNewProcess]
    private static void ResetMaterials() => matSelected = matPreview = matDefault = null;

    public static Material? DefaultMaterial => matDefault;
    public static Material? PreviewMaterial => matPreview;
    public static Material? SelectedMaterial => matSelected;

    protected override void Awake() => LoadMaterials();

    /// <summary>The builder laying this piece: it hands itself over as it creates the piece.</summary>
    internal void Attach(BuilderManager builder) => _bm = builder;

    /// <summary>Copies of the three track materials, shared by every piece of the process.</summary>
    public static void LoadMaterials()
    {
        matSelected ??= Copy(MaterialSelected);
        matPreview ??= Copy(MaterialPreview);
        matDefault ??= Copy(MaterialDefault);

        static Material Copy(string path) => Resources.Load<Material>(path) is { } m ? new Material(m) { name = m.name } : new Material { name = path };
    }

    public void CreatePreview(TrackSegment connectTo, TrackTemplate template)
    {
        if (Builder()?.GetSelectedInstance() is { } selected) selected.Paint(matDefault);
        _template = template;
        _connectTo = connectTo;
        _lastTrack = template.OnCreatePreview(connectTo);
        // A template without segments lays nothing: the piece stays empty and owns no one else's segments.
        if (_lastTrack == connectTo)
        {
            _template = null;
            _lastTrack = null;
            _firstTrack = null;
        }
        else _firstTrack = connectTo.nextSegment;
        _build = false;
    }

    public void Build(bool reserveCash)
    {
        _build = true;
        _template?.OnBuild(this);
        if (reserveCash)
        {
            cashReserved = GetPrice();
            WUXO.ReserveCash(cashReserved);
        }
        else cashReserved = 0;
    }

    public void OnDelete()
    {
        _template?.OnDelete(this);
        _template = null;
        if (_build && cashReserved > 0) WUXO.ReserveCash(-cashReserved);
    }

    /// <summary>Each segment's whole metres times 50.</summary>
    public int GetPrice()
    {
        int price = 0;
        foreach (var s in Segments()) price += (int)s.length * 50;
        return price;
    }

    public List<TrackTemplateProperty>? GetProperties() => _template?.OnGetProperties(this);

    public float GetPropertyValue(TrackTemplateProperty property) => propValues.TryGetValue(property.id, out var v) ? v : -1f;

    public void SetProperty(TrackTemplateProperty property, float value)
    {
        propValues[property.id] = value;
        (property.instance ?? this)._template?.OnSetProperty(property, value);
    }

    public bool IsEmpty() => _template == null;
    public bool IsPreview() => _template != null && !_build;
    public bool IsBuild() => _template != null && _build;
    public bool IsPaid() => cashReserved <= 0;
    public TrackTemplate? GetTemplate() => _template;
    public TrackSegment? GetFirstTrack() => _firstTrack;
    public TrackSegment? GetLastTrack() => _lastTrack;
    public TrackSegment? GetConnectedToTrack() => _connectTo;

    public bool IsSelected() => Builder()?.GetSelectedInstance() is { } selected && selected.transform.GetSiblingIndex() == transform.GetSiblingIndex();

    /// <summary>The piece's live segments, first to last; none for an empty piece.</summary>
    public IEnumerable<TrackSegment> Segments()
    {
        var last = _lastTrack;
        if (last == null) yield break;
        var s = _firstTrack;
        for (int guard = 0; s != null && guard < 1000; guard++)
        {
            yield return s;
            if (s == last) yield break;
            s = s.nextSegment;
        }
    }

    protected override void Update()
    {
        if (_template == null) return;
        var bm = Builder();
        bool editor = bm != null && bm.GetViewMode() == WUXViewMode.Editor;
        Paint(editor && IsPreview() ? matPreview : editor && IsSelected() ? matSelected : matDefault);
    }

    internal void Paint(Material? material)
    {
        foreach (var s in Segments())
            if (!ReferenceEquals(s.material, material)) s.material = material;
    }

    private BuilderManager? Builder() => _bm;
}
