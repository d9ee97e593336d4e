/*
 * Slides the water textures by offsets worked out afresh from game time each frame, not
 * accumulated, so the motion halts while game time stands still. Start scales the speeds once;
 * Update turns them into offsets and writes those to the renderer's material. Speeds therefore
 * have to be set before Start runs.
 */
using Coaster.Engine;

namespace Coaster.Game.Shell;

/// <summary>Scrolls the six texture slots of its renderer's water material by their speeds (a tenth of the set value per second).</summary>
public sealed class Animate : Behaviour
{
    public const string Texture1 = "_Texture1", Texture2 = "_Texture2", BumpMap1 = "_BumpMap1", BumpMap2 = "_BumpMap2";
    public const string DistortionMap1 = "_DistortionMap1", DistortionMap2 = "_DistortionMap2";

#pragma warning disable IDE1006 // named as the framework's design names them
    public Vector2 texture1Speed, texture2Speed, bumpMap1Speed, bumpMap2Speed, distort1Speed, distort2Speed;
    public Vector2 texture1UV, texture2UV, bumpMap1UV, bumpMap2UV, distort1UV, distort2UV;
#pragma warning restore IDE1006

    [NonSerialized] private Renderer? _renderer;

    protected override void Start()
    {
        _renderer = GetComponent<Renderer>();
        // Divides in place: a set speed of 0.3 becomes 0.03, an offset of 0.3 after 10 seconds. A
        // speed assigned later is used undivided.
        texture1Speed /= 10f;
        texture2Speed /= 10f;
        bumpMap1Speed /= 10f;
        bumpMap2Speed /= 10f;
        distort1Speed /= 10f;
        distort2Speed /= 10f;
    }

    protected override void Update()
    {
        float t = Time.time;
        texture1UV = texture1Speed * t;
        texture2UV = texture2Speed * t;
        bumpMap1UV = bumpMap1Speed * t;
        bumpMap2UV = bumpMap2Speed * t;
        distort1UV = distort1Speed * t;
        distort2UV = distort2Speed * t;
        // Without a renderer the UV fields above still advance; only the material writes are
        // skipped.
        if (_renderer == null) return;
        var m = _renderer!.material;
        m.SetTextureOffset(Texture1, texture1UV);
        m.SetTextureOffset(Texture2, texture2UV);
        m.SetTextureOffset(BumpMap1, bumpMap1UV);
        m.SetTextureOffset(BumpMap2, bumpMap2UV);
        m.SetTextureOffset(DistortionMap1, distort1UV);
        m.SetTextureOffset(DistortionMap2, distort2UV);
    }
}
