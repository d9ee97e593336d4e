/*
 * Resizes an element to the preferred size of its own layout group or, failing that, its graphic.
 * Enabling and disabling add it to and remove it from the UI system's fitter list.
 */
namespace Coaster.Engine.UI;

/// <summary>Sizes its element to its content's preferred size (a scroll view's content growing with its tiles).</summary>
public sealed class ContentSizeFitter : UIBehaviour
{
    public enum FitMode { Unconstrained = 0, MinSize = 1, PreferredSize = 2 }

    public FitMode horizontalFit { get; set; }
    public FitMode verticalFit { get; set; }

    internal void Fit()
    {
        // Width goes first because a preferred height can depend on it, as with a flexible grid's
        // column count.
        if (horizontalFit != FitMode.Unconstrained) Apply(0);
        if (verticalFit != FitMode.Unconstrained) Apply(1);
    }

    private void Apply(int axis)
    {
        var rt = rectTransform;
        float size;
        if (GetComponent<LayoutGroup>() is { isActiveAndEnabled: true } g) size = axis == 0 ? g.preferredWidth : g.preferredHeight;
        else if (GetComponent<Graphic>() is { } gr) size = axis == 0 ? gr.preferredWidth : gr.preferredHeight;
        else return;
        var current = axis == 0 ? rt.rect.width : rt.rect.height;
        // Differences up to 0.01 are ignored, so rounding noise does not resize the element again.
        if (MathF.Abs(current - size) > 0.01f) rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }

    internal override void InternalEnable() => UISystem.Current.Fitters.Add(this);
    internal override void InternalDisable() => UISystem.CurrentOrNull?.Fitters.Remove(this);
}
