using System.Numerics;
using System.Runtime.InteropServices;

namespace Coaster.Desktop;

/// <summary>
/// The casters a kept shadow square was drawn with, and what of it must be drawn again this frame:
/// nothing while they stand as they were, the region under those that moved, changed their mesh,
/// came or went (where they were and where they are, seen along the light), or all of it when the
/// square itself moved.
/// </summary>
internal sealed class KeptCasters
{
    /// <summary>Where a caster stands: its mesh (and the mesh's version) and its model matrix.</summary>
    public readonly record struct Pose(object Mesh, int Version, Matrix4x4 Model);

    /// <summary>A caster's footprint along the light: light-view x and y, lowest and highest.</summary>
    public readonly record struct Area(float MinX, float MinY, float MaxX, float MaxY)
    {
        public static Area Around(Vector2 centre, float halfX, float halfY) => new(centre.X - halfX, centre.Y - halfY, centre.X + halfX, centre.Y + halfY);
        public Area Union(Area o) => new(MathF.Min(MinX, o.MinX), MathF.Min(MinY, o.MinY), MathF.Max(MaxX, o.MaxX), MathF.Max(MaxY, o.MaxY));
        public bool Overlaps(Area o) => MinX <= o.MaxX && o.MinX <= MaxX && MinY <= o.MaxY && o.MinY <= MaxY;
    }

    private struct Entry
    {
        public Pose Pose;
        public Area Area;
        // The frame that found it unchanged or dealt with its change.
        public int Frame;
    }

    private Dictionary<object, Entry> _drawn = new(), _cast = new();
    private bool _whole = true;
    private Area? _dirty;
    private int _frame, _handled;

    /// <summary>
    /// Starts a frame; <paramref name="placementHolds"/> says the square lies where it was drawn
    /// (nothing it holds is worth keeping otherwise).
    /// </summary>
    public void BeginFrame(bool placementHolds)
    {
        _cast.Clear();
        _whole = !placementHolds;
        _dirty = null;
        _frame++;
        _handled = 0;
    }

    /// <summary>Adds a caster with its footprint to the square this frame.</summary>
    public void Cast(object caster, Pose pose, Area area)
    {
        _cast[caster] = new Entry { Pose = pose, Area = area };
        if (_whole) return;
        ref var drawn = ref CollectionsMarshal.GetValueRefOrNullRef(_drawn, caster);
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref drawn))
        {
            Dirty(area);
            return;
        }
        drawn.Frame = _frame;
        _handled++;
        if (drawn.Pose != pose) Dirty(area.Union(drawn.Area));
    }

    private void Dirty(Area area) => _dirty = _dirty is { } d ? d.Union(area) : area;

    /// <summary>
    /// What must be drawn again, asked once all casters are in: <c>Whole</c> the whole square, else the
    /// region (null: none) under the casters that changed, including those gone since it was drawn.
    /// </summary>
    public (bool Whole, Area? Region) Redraw()
    {
        if (_whole) return (true, null);
        if (_handled != _drawn.Count)
            foreach (var entry in _drawn.Values)
                if (entry.Frame != _frame) Dirty(entry.Area);
        _handled = _drawn.Count;
        return (false, _dirty);
    }

    /// <summary>The square now shows this frame's casters.</summary>
    public void Drawn()
    {
        (_drawn, _cast) = (_cast, _drawn);
        _cast.Clear();
    }
}

/// <summary>
/// Which casters moved since the last frame, so a square can leave out a moving one that another
/// square already covers (a cart ridden past the camera) and stay kept.
/// </summary>
internal sealed class CasterMotion
{
    private Dictionary<object, KeptCasters.Pose> _last = new(), _seen = new();

    public void BeginFrame()
    {
        (_last, _seen) = (_seen, _last);
        _seen.Clear();
    }

    /// <summary>Notes where a caster stands this frame; true when it stood elsewhere (or showed another mesh) last frame.</summary>
    public bool Moved(object caster, KeptCasters.Pose pose)
    {
        _seen[caster] = pose;
        return _last.TryGetValue(caster, out var before) && before != pose;
    }
}
