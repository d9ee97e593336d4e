using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Game.Widgets;

/// <summary>A dimmed screen under a dialog, which also keeps clicks from what lies under it.</summary>
public static class Backdrop
{
    /// <summary>The builder's dialogs' shade.</summary>
    public static readonly Color Dim = new(0f, 0f, 0f, 0.55f);
    /// <summary>The currency front end's deeper, bluish shade.</summary>
    public static readonly Color Deep = new(0.02f, 0.03f, 0.05f, 0.66f);

    /// <summary>A new element over the whole of <paramref name="parent"/>, shaded.</summary>
    public static RectTransform Create(Transform parent, string name, Color shade)
    {
        var root = UIFactory.Stretched(name, parent);
        Shade(root, shade);
        return root;
    }

    /// <summary>Shades an element that already covers the screen.</summary>
    public static Image Shade(RectTransform root, Color shade)
    {
        var image = root.gameObject.AddComponent<Image>();
        image.color = shade;
        return image;
    }
}
