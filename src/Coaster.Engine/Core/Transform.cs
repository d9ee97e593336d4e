/*
 * Stores each object's pose relative to its parent and derives the world pose only when asked. A
 * change marks the transform and its descendants dirty; the next world read goes through
 * UpdateWorld, which brings the parents up to date first and caches the result. World setters
 * convert their value to local space and go through the local setters. SetParent keeps the tree,
 * the scene's root list and the active state in step.
 */
using System.Collections;

namespace Coaster.Engine;

/// <summary>Position, rotation and scale of an object, local to its parent; the parent/child tree.</summary>
public sealed class Transform : Component, IEnumerable<Transform>
{
    internal Transform? _parent;
    /// <summary>
    /// Must mirror _parent on the other side; both are changed together, and the order of the list
    /// is the sibling order.
    /// </summary>
    internal readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.identity;
    private Vector3 _localScale = Vector3.one;
    /// <summary>
    /// Says that the two cached world values below are stale. Code that writes a local field
    /// directly has to call MarkDirty afterwards.
    /// </summary>
    private bool _worldDirty = true;
    private Matrix4x4 _localToWorld;
    private Quaternion _worldRotation;

    /// <summary>Set whenever the pose changes; readers clear it.</summary>
    public bool hasChanged { get; set; } = true;

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            Transform t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    /// <summary>
    /// Enumerates a copy, so a loop body may reparent or detach the children it visits.
    /// </summary>
    public IEnumerator<Transform> GetEnumerator() => _children.ToList().GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Quaternion localRotation { get => _localRotation; set { _localRotation = value.normalized; MarkDirty(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; MarkDirty(); } }
    public Vector3 localEulerAngles { get => _localRotation.eulerAngles; set => localRotation = Quaternion.Euler(value); }

    public Vector3 position
    {
        get { UpdateWorld(); return _localToWorld.GetPosition(); }
        // Brings the world point into the parent's space: below an unturned, unscaled parent at
        // (10, 0, 0), setting (12, 0, 0) stores (2, 0, 0).
        set => localPosition = _parent is null ? value : _parent.worldToLocalMatrix.MultiplyPoint3x4(value);
    }

    public Quaternion rotation
    {
        get { UpdateWorld(); return _worldRotation; }
        // Takes off the parent's rotation, so that parent times local gives the requested value
        // again.
        set => localRotation = _parent is null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles { get => rotation.eulerAngles; set => rotation = Quaternion.Euler(value); }

    /// <summary>World scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 lossyScale => _parent is null ? _localScale : Vector3.Scale(_parent.lossyScale, _localScale);

    public Vector3 forward { get => rotation * Vector3.forward; set => rotation = Quaternion.LookRotation(value); }
    /// <summary>
    /// Replaces the whole rotation with the turn from world up to the given direction; any earlier
    /// spin about that axis is lost.
    /// </summary>
    public Vector3 up { get => rotation * Vector3.up; set => rotation = Quaternion.FromToRotation(Vector3.up, value); }
    public Vector3 right { get => rotation * Vector3.right; set => rotation = Quaternion.FromToRotation(Vector3.right, value); }

    public Matrix4x4 localToWorldMatrix { get { UpdateWorld(); return _localToWorld; } }
    public Matrix4x4 worldToLocalMatrix => localToWorldMatrix.inverse;

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        rotation = rot;
        position = pos;
    }

    public void SetLocalPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        // Writes both fields directly so the subtree is marked once, not twice; the rotation must
        // be normalized here because its setter is bypassed.
        _localPosition = pos;
        _localRotation = rot.normalized;
        MarkDirty();
    }

    /// <summary>
    /// Points get scale, rotation and position, directions only rotation, and vectors rotation and
    /// scale. For an unturned root at (5, 0, 0) with scale 2, the input (1, 0, 0) gives (7, 0, 0)
    /// as a point, (1, 0, 0) as a direction and (2, 0, 0) as a vector.
    /// </summary>
    public Vector3 TransformPoint(Vector3 p) => localToWorldMatrix.MultiplyPoint3x4(p);
    public Vector3 InverseTransformPoint(Vector3 p) => worldToLocalMatrix.MultiplyPoint3x4(p);
    public Vector3 TransformDirection(Vector3 d) => rotation * d;
    public Vector3 InverseTransformDirection(Vector3 d) => Quaternion.Inverse(rotation) * d;
    public Vector3 TransformVector(Vector3 v) => localToWorldMatrix.MultiplyVector(v);
    public Vector3 InverseTransformVector(Vector3 v) => worldToLocalMatrix.MultiplyVector(v);

    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        position += relativeTo == Space.World ? translation : TransformDirection(translation);
    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) => Translate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Quaternion.Euler(eulers);
        // Multiplying on the right turns about the object's own axes; the world case multiplies on
        // the left.
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }
    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self) localRotation = _localRotation * Quaternion.AngleAxis(angle, axis);
        else rotation = Quaternion.AngleAxis(angle, axis) * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Quaternion.AngleAxis(angle, axis);
        // Turns the offset from the pivot, so the distance to the point stays the same.
        position = point + q * (position - point);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.up);
    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - position;
        // A target closer than about 0.00001 units gives no usable direction, so the rotation is
        // left alone.
        if (dir.sqrMagnitude > 1E-10f) rotation = Quaternion.LookRotation(dir, worldUp);
    }
    public void LookAt(Transform target) => LookAt(target.position, Vector3.up);

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (ReferenceEquals(newParent, _parent)) return;
        // Prevents a loop in the tree, which would make every walk up the parents endless.
        // IsChildOf counts the transform itself, so parenting to itself is refused as well.
        if (newParent is not null && newParent.IsChildOf(this))
        {
            Debug.LogError($"Cannot parent {name} under its own child {newParent.name}");
            return;
        }
        var go = _gameObject;
        // The active state, world pose and scene all depend on the old parent, so they are read
        // before any link changes.
        bool wasActive = go.activeInHierarchy;
        Vector3 worldPos = default; Quaternion worldRot = default; Vector3 worldScale = default;
        if (worldPositionStays) { worldPos = position; worldRot = rotation; worldScale = lossyScale; }

        Scene? oldScene = root._gameObject._scene;
        if (_parent is null) go._scene?.RemoveRoot(go);
        else _parent._children.Remove(this);

        _parent = newParent;
        if (newParent is null)
        {
            // A child that becomes a root stays in the scene of the tree it left; the active scene
            // is used only if that tree had none.
            go._scene = oldScene ?? Engine.Current.Scenes.ActiveOrCreate;
            go._scene.AddRoot(go);
        }
        else
        {
            newParent._children.Add(this);
            go._scene = null;
        }

        if (worldPositionStays)
        {
            _worldDirty = true;
            rotation = worldRot;
            position = worldPos;
            var ps = _parent is null ? Vector3.one : _parent.lossyScale;
            // Divides out the new parent's scale: a world scale of 6 below a parent of 3 gives a
            // local scale of 2.
            _localScale = new Vector3(Div(worldScale.x, ps.x), Div(worldScale.y, ps.y), Div(worldScale.z, ps.z));
        }
        // Needed even when the local pose is kept, because a new parent changes the world pose of
        // the whole subtree.
        MarkDirty();

        bool nowActive = go.activeInHierarchy;
        if (wasActive != nowActive && !go._destroyed) Engine.Current.Lifecycle.OnHierarchyActiveChanged(go, nowActive);
    }

    /// <summary>
    /// A parent scale of practically zero cannot be divided out, so the world value is kept instead
    /// of producing infinity.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1E-12f ? a : a / b;

    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>A descendant by name or by path "a/b/c" below this transform, active or not.</summary>
    public Transform? Find(string path)
    {
        Transform current = this;
        // Each part is matched against direct children only, so a plain name does not reach
        // grandchildren. Empty parts are skipped: "a//b" equals "a/b", and an empty path returns
        // this transform.
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in current._children)
                if (c.name == part && !c._gameObject._destroyed) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public int GetSiblingIndex()
    {
        if (_parent is not null) return _parent._children.IndexOf(this);
        // Roots are ordered by their scene; a root outside any scene reports 0.
        return _gameObject._scene?.RootIndexOf(_gameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) { _gameObject._scene?.SetRootIndex(_gameObject, index); return; }
        var list = _parent._children;
        list.Remove(this);
        // The limit is taken after the removal, so it is the end of the shortened list: with three
        // siblings, int.MaxValue becomes 2, the last place.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void DetachChildren()
    {
        // Works on a copy because SetParent removes each child from _children.
        foreach (var c in _children.ToList()) c.SetParent(null, true);
    }

    private void MarkDirty()
    {
        hasChanged = true;
        if (_worldDirty) { MarkChildrenDirty(); return; }
        _worldDirty = true;
        MarkChildrenDirty();
    }

    /// <summary>
    /// Goes on below children that are already dirty, since hasChanged may have been cleared
    /// further down and has to be set again. Only a dirty child without children needs nothing
    /// more.
    /// </summary>
    private void MarkChildrenDirty()
    {
        foreach (var c in _children)
        {
            c.hasChanged = true;
            if (!c._worldDirty || c._children.Count > 0)
            {
                c._worldDirty = true;
                c.MarkChildrenDirty();
            }
        }
    }

    /// <summary>
    /// Reading the parent's matrix updates the parent in turn, so the recursion climbs until it
    /// meets a clean ancestor or the root.
    /// </summary>
    private void UpdateWorld()
    {
        if (!_worldDirty) return;
        var local = Matrix4x4.TRS(_localPosition, _localRotation, _localScale);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = _parent.localToWorldMatrix * local;
            // Kept apart from the matrix, from which scale and skew would make it hard to recover,
            // and normalized so rounding errors do not build up down a deep tree.
            _worldRotation = (_parent.rotation * _localRotation).normalized;
        }
        _worldDirty = false;
    }
}
