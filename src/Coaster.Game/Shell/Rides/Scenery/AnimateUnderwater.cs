using Coaster.Engine;

namespace Coaster.Game.Shell;

/// <summary>Ripples what lies under water: moves its material's two distortion maps by their speeds (a tenth of the set value per second).</summary>
public sealed class AnimateUnderwater : Behaviour
{
#pragma warning disable IDE1006 // named as the framework's design names them
    public Vector2 distort1Speed, distort2Speed;
    public Vector2 distortionMap1UV, distortionMap2UV;
#pragma warning restore IDE1006

    [NonSerialized] private Renderer? _renderer;

    protected override void Start()
    {
        _renderer = GetComponent<Renderer>();
        distort1Speed /= 10f;
        distort2Speed /= 10f;
    }

    protected override void Update()
    {
        float t = Time.time;
        distortionMap1UV = distort1Speed * t;
        distortionMap2UV = distort2Speed * t;
        if (_renderer == null) return;
        var m = _renderer!.material;
        m.SetTextureOffset(Animate.DistortionMap1, distortionMap1UV);
        m.SetTextureOffset(Animate.DistortionMap2, distortionMap2UV);
    }
}
