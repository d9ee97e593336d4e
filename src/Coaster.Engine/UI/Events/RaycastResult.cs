namespace Coaster.Engine.UI;

/// <summary>One object under a pointer: what was hit, by which ray caster, how far and in which draw order.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public BaseRaycaster? module;
    public float distance;
    /// <summary>Draw order within the canvas; higher is nearer the viewer.</summary>
    public int depth;
    public int sortingOrder;
    public bool worldSpace;
    public Vector2 screenPosition;
    public Vector3 worldPosition;
    public int index;

    public readonly bool isValid => gameObject is not null && module is not null;

    public void Clear() => this = default;

    public override readonly string ToString() => gameObject is null ? "(none)" : gameObject.name;
}
