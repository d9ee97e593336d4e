namespace Coaster.Engine.UI;

/// <summary>A whole texture (a render target, a downloaded picture) in a rectangle.</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture { get; set; }
    /// <summary>The part of the texture shown, 0..1.</summary>
    public Rect uvRect { get; set; } = new(0, 0, 1, 1);

    protected internal override void Populate(UIDrawList list, Rect r, float scale) =>
        list.AddQuad(r, texture is null ? UIStyle.WhiteUv : uvRect, drawColor, texture ?? UIStyle.atlas);
}
