namespace Coaster.Engine;

/// <summary>The physics world's settings and queries: ray casts, sphere overlaps, gravity.</summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = -1;

    private static PhysicsSystem S => PhysicsSystem.For(Engine.Current);

    public static Vector3 gravity { get => S.Gravity; set => S.Gravity = value; }

    /// <summary>Whether casts and overlaps report trigger colliders unless told otherwise.</summary>
    public static bool queriesHitTriggers { get => _hitTriggers; set => _hitTriggers = value; }

    private static bool _hitTriggers = true;

    [ResetOnNewProcess]
    private static void Reset() => _hitTriggers = true;

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        S.Raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        S.Raycast(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        S.Raycast(origin, direction, maxDistance, layerMask, QueryTriggerInteraction.UseGlobal, out _);

    /// <summary>Every collider touching the sphere.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        S.OverlapSphere(position, radius, layerMask, queryTriggerInteraction);

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers) =>
        S.OverlapSphere(position, radius, layerMask, QueryTriggerInteraction.UseGlobal).Length > 0;

    /// <summary>Brings the physics world up to date with transforms moved since the last step.</summary>
    public static void SyncTransforms() => S.SyncTransforms();
}
