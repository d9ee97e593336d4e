using Coaster.Engine;

namespace Coaster.Game.Shell;

/// <summary>Slides its material's main texture (drifting clouds) by a speed in texture units per second.</summary>
public sealed class MaterialOffSet : Behaviour
{
#pragma warning disable IDE1006 // named as the game's design names them
    public Material? mat;
    public float Xoffset;
    public float Yoffset;
    public bool playAnimation;
#pragma warning restore IDE1006

    protected override void Awake()
    {
        var r = GetComponent<Renderer>();
        if (r != null) mat = r!.material;
    }

    protected override void Update()
    {
        if (!playAnimation || mat is null) return;
        mat.mainTextureOffset += new Vector2(Xoffset, Yoffset) * Time.deltaTime;
    }
}
