namespace Coaster.Engine.UI;

/// <summary>
/// Base of what a canvas draws: a colour, whether pointer ray casts stop on it, and a tint that
/// selectables set by state (kept apart from <see cref="color"/> so scene code can still swap colours).
/// </summary>
public abstract class Graphic : UIBehaviour
{
    private Color _tint = Color.white;

    public Color color { get; set; } = Color.white;
    public bool raycastTarget { get; set; } = true;
    public Material? material { get; set; }

    /// <summary>The colour drawn: <see cref="color"/> times the state tint.</summary>
    public Color drawColor => color * _tint;

    public Canvas? canvas => rectTransform.rootCanvas;

    /// <summary>Sets the state tint at once (colour transitions between widget states).</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        _tint = useAlpha ? target : new Color(target.r, target.g, target.b, _tint.a);
    }

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) => _tint = new Color(_tint.r, _tint.g, _tint.b, alpha);

    /// <summary>Whether a canvas point inside the rectangle hits this graphic (all of it by default).</summary>
    public virtual bool Raycast(Vector2 canvasPoint) => true;

    public virtual float preferredWidth => rectTransform.rect.width;
    public virtual float preferredHeight => rectTransform.rect.height;

    /// <summary>Adds this graphic's quads or text to the canvas's draw list.</summary>
    protected internal abstract void Populate(UIDrawList list, Rect canvasRect, float scale);

    public void SetAllDirty() => UISystem.LayoutVersion++;
}
