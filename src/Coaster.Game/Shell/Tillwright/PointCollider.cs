using Coaster.Engine;

namespace Coaster.Game.Shell.Tillwright;

/// <summary>A peg on the rim: its collider's contact with the pointer ticks and lights it.</summary>
public sealed class PointCollider : Behaviour
{
#pragma warning disable IDE1006 // named as the wheel's design names them
    public SpriteRenderer? pointSprite;
    /// <summary>Handed by the wheel's builder.</summary>
    public SpinWheel? wheel;
#pragma warning restore IDE1006

    protected override void Awake() => pointSprite ??= GetComponent<SpriteRenderer>();

    private void OnCollisionEnter(Collision c)
    {
        if (wheel != null && pointSprite != null && wheel.IsPointer(c.collider)) wheel.HitStart(pointSprite);
    }

    private void OnCollisionExit(Collision c)
    {
        if (wheel != null && pointSprite != null && wheel.IsPointer(c.collider)) wheel.HitEnd(pointSprite);
    }
}
