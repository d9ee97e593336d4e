using Coaster.Engine;

namespace Coaster.Game.Shell;

/// <summary>Moves its object steadily along its forward direction, by speed × lerpSpeed a second.</summary>
public sealed class ForwardMovement : Behaviour
{
#pragma warning disable IDE1006 // named as the game's design names them
    public float speed = 1f;
    public float lerpSpeed = 1f;
#pragma warning restore IDE1006

    protected override void Update()
    {
        var p = transform.position;
        transform.position = Vector3.Lerp(p, p + transform.forward * speed, Time.smoothDeltaTime * lerpSpeed);
    }
}
