using Coaster.Engine;

namespace Coaster.Game.Builder;

/// <summary>A developer aid of the builder scene: tells whether two colliders' boxes meet, to check a scene's colliders by hand.</summary>
public sealed class TestCollision : Behaviour
{
    public Collider? collider1;
    public Collider? collider2;

    protected override void OnEnable()
    {
        if (collider1 == null) collider1 = GetComponent<Collider>();
    }

    /// <summary>Logs whether the two boxes intersect, then each box.</summary>
    public void DoCollisionTest()
    {
        if (collider1 == null || collider2 == null)
        {
            Debug.LogWarning("TestCollision needs two colliders");
            return;
        }
        Bounds first = collider1.bounds, second = collider2.bounds;
        Debug.Log("Colliders collide: " + first.Intersects(second));
        Debug.Log(Describe(first));
        Debug.Log(Describe(second));
    }

    private static string Describe(Bounds b) => "Center: " + b.center + ", Extents: " + b.extents;
}
