/*
 * Edits the ride as a chain of linked segments. A template is laid as a preview at the open end,
 * checked against the building area, then built; a built end inside the connector's box closes the
 * ride onto the station. Building and deleting act on the selected piece, so laying a piece also
 * selects it. Shape changes come back through NotifyPropertyChange, which refreshes the ground and
 * the connector's colour.
 */
using Coaster.Engine;

namespace Coaster.Game.Builder;

/// <summary>The building rules: one preview at the end, build inside the area, close at the station, delete from the end.</summary>
public sealed partial class BuilderManager
{
    private static readonly Color _loopBackGreen = new(0f, 1f, 0f);
    private static readonly Color _loopBackRed = new(1f, 0f, 0f);

    /// <summary>Lays a preview of the template after the last built piece (replacing a trailing preview); none once the ride is closed.</summary>
    public TrackTemplateInstance? AddTemplateInstance(TrackTemplate template)
    {
        if (IsRideLoopedToStart() || _rootInstances == null) return null;
        // The old preview goes before the connection point is looked up. Passing false leaves the
        // selection alone, since the new piece is selected below.
        if (GetLastInstance(true) is { } last && last.IsPreview()) DeleteInstance(last, false);
        var connectTo = GetLastTrack(false);
        if (connectTo == null) return null;
        var go = new GameObject(template.id + "(" + GetTemplateInstanceCount() + ")");
        go.transform.SetParent(_rootInstances.transform, false);
        var piece = go.AddComponent<TrackTemplateInstance>();
        piece.Attach(this);
        piece.CreatePreview(connectTo, template);
        go.transform.SetAsLastSibling();
        UpdateFloorLevel();
        SelectInstance(piece);
        // Comes after SelectInstance because the highlight is judged by the selected piece's end.
        UpdateLoopBackHighlight();
        return piece;
    }

    /// <summary>
    /// An empty string means the piece may be built; otherwise the text is the reason, and a
    /// missing preview is reported before a track out of the area.
    /// </summary>
    public string CanBuildCurrentInstance()
    {
        if (GetSelectedInstance() is not { } piece || !piece.IsPreview()) return NoTemplateCreated;
        if (!AreAllTracksInBound()) return TrackOutOfArea;
        return "";
    }

    /// <summary>Every segment after the station, preview included, starts and ends inside the building area.</summary>
    public bool AreAllTracksInBound()
    {
        if (baseTrack == null) return true;
        var s = baseTrack.nextSegment;
        // The walk stops at an open end or back at the station; the guard ends it if the links
        // form a loop that misses the station.
        for (int guard = 0; s != null && s != baseTrack && guard < 100_000; guard++)
        {
            if (!CheckInBoundry(s.startPose.position) || !CheckInBoundry(s.endPose.position)) return false;
            s = s.nextSegment;
        }
        return true;
    }

    /// <summary>
    /// With no boundary, or an inactive one, every position counts as inside.
    /// </summary>
    public bool CheckInBoundry(Vector3 position) =>
        editorBoundry == null || !editorBoundry.gameObject.activeInHierarchy || editorBoundry.bounds.Contains(position);

    public void BuildCurrentInstance(bool paidFor)
    {
        if (CanBuildCurrentInstance() != "") return;
        var piece = GetSelectedInstance()!;
        // Build takes the opposite sense of paidFor: a piece already paid for passes false.
        piece.Build(!paidFor);
        SelectInstance(piece);
        // Only the end of the piece just built is tested, so a ride that merely passes through the
        // connector's box stays open.
        if (loopBackConnector != null && piece.GetLastTrack() is { } last && loopBackConnector.bounds.Contains(last.endPose.position)) BuildLoopBack();
        _isDirty = true;
    }

    /// <summary>Bends the station's entry onto the last built segment: the ride is closed.</summary>
    public void BuildLoopBack()
    {
        // Only the entry's start pose moves; its end pose is left as it was. Both links and the
        // pose are set before Regenerate, so the segment is rebuilt from its new start.
        if (endTrack == null || GetLastTrack(false) is not { } last) return;
        endTrack.startPose = last.endPose;
        endTrack.previousSegment = last;
        last.nextSegment = endTrack;
        endTrack.Regenerate();
    }

    public void UpdateLoopBackHighlight()
    {
        if (loopBackConnector == null || GetSelectedInstance()?.GetLastTrack() is not { } last) return;
        if (loopBackConnector.GetComponent<MeshRenderer>() is not { } renderer) return;
        var material = renderer.material;
        var c = loopBackConnector.bounds.Contains(last.endPose.position) ? _loopBackGreen : _loopBackRed;
        // The material's own alpha is kept, so only the hue tells whether the selected piece would
        // close the ride.
        material.color = new Color(c.r, c.g, c.b, material.color.a);
    }

    /// <summary>The ground sits 0.3 below the lowest point of the pieces, and never above -0.3.</summary>
    public void UpdateFloorLevel()
    {
        if (ground == null) return;
        float lowest = CalcTrackLowestPoint();
        var p = ground.transform.position;
        ground.transform.position = new Vector3(p.x, lowest - 0.3f, p.z);
    }

    public float CalcTrackLowestPoint()
    {
        // Starting at 0 caps the result: ends at heights 4 and 7 give 0 and ground at -0.3, while
        // a dip to -2 gives -2 and ground at -2.3.
        float lowest = 0f;
        foreach (var piece in Pieces())
        {
            if (piece.IsEmpty()) continue;
            foreach (var s in piece.Segments())
                lowest = MathF.Min(lowest, MathF.Min(s.startPose.position.y, s.endPose.position.y));
        }
        return lowest;
    }

    /// <summary>Called by the templates after a shape changed.</summary>
    public void NotifyPropertyChange()
    {
        // Ground and highlight are brought up to date before listeners hear of the change.
        UpdateFloorLevel();
        UpdateLoopBackHighlight();
        OnTrackPropertyChange?.Invoke();
        _isDirty = true;
    }

    /// <summary>
    /// A selected preview can always go; a built piece only when it is last, so no gap opens in the
    /// chain.
    /// </summary>
    public bool CanDeleteCurrentInstance() => GetSelectedInstance() is { } piece && (piece.IsPreview() || piece == GetLastInstance(true));

    public void DeleteCurrentInstance()
    {
        if (!CanDeleteCurrentInstance()) return;
        DeleteInstance(GetSelectedInstance()!, true);
        if (GetSelectedInstance() != null) UpdateLoopBackHighlight();
    }

    public void DeleteInstance(TrackTemplateInstance piece, bool selectPrevious)
    {
        // Copied before OnDelete runs, so the link check and the destruction below do not depend
        // on what the piece still holds afterwards.
        var segments = piece.Segments().ToList();
        piece.OnDelete();
        // An empty piece laid nothing: the segment it followed keeps its link.
        if (segments.Count > 0 && piece.GetConnectedToTrack() is { } connectTo) connectTo.nextSegment = null;
        foreach (var s in segments) Destroy(s.gameObject);
        Destroy(piece.gameObject);
        if (selectPrevious) SelectInstance(GetLastInstance(true));
        _isDirty = true;
    }

    // ---- Selection, by child index ----

    public void SelectInstance(TrackTemplateInstance? piece)
    {
        // Read before the field is overwritten, so listeners receive both pieces. They are called
        // even when the same piece is selected again, as after a build.
        var previous = GetSelectedInstance();
        _currentInstance = piece;
        OnSelectionChange?.Invoke(piece, previous);
    }

    /// <summary>
    /// Gives -1 when nothing is selected or the piece is not in the list; the methods below then
    /// answer false or null.
    /// </summary>
    private int SelectedIndex(List<TrackTemplateInstance> pieces) => GetSelectedInstance() is { } s ? pieces.IndexOf(s) : -1;

    public bool HasNextInstance()
    {
        var pieces = Pieces();
        int i = SelectedIndex(pieces);
        return i >= 0 && i < pieces.Count - 1;
    }

    public bool HasPreviousInstance() => SelectedIndex(Pieces()) > 0;

    public TrackTemplateInstance? SelectNextInstance()
    {
        var pieces = Pieces();
        int i = SelectedIndex(pieces);
        if (i < 0 || i >= pieces.Count - 1) return null;
        SelectInstance(pieces[i + 1]);
        return pieces[i + 1];
    }

    public TrackTemplateInstance? SelectPreviousInstance()
    {
        var pieces = Pieces();
        int i = SelectedIndex(pieces);
        if (i <= 0) return null;
        SelectInstance(pieces[i - 1]);
        return pieces[i - 1];
    }

    /// <summary>
    /// Null means the selection did not move: nothing was selected, or the last piece already was.
    /// </summary>
    public TrackTemplateInstance? SelectLastInstance()
    {
        if (!HasNextInstance()) return null;
        var last = Pieces()[^1];
        SelectInstance(last);
        return last;
    }

    /// <summary>
    /// Null likewise when the first piece is already selected, so a caller cannot read it as an
    /// empty ride.
    /// </summary>
    public TrackTemplateInstance? SelectFirstInstance()
    {
        if (!HasPreviousInstance()) return null;
        var first = Pieces()[0];
        SelectInstance(first);
        return first;
    }
}
