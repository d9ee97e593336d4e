using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Game.Widgets;

/// <summary>A dialog over the whole window: a dimmed root and a titled panel on it, placed from the centre.</summary>
public static class Dialog
{
    /// <summary>Returns the panel to fill; <paramref name="root"/> is what shows and hides the dialog.</summary>
    public static RectTransform Create(RectTransform parent, string rootName, string title, float spacing, string panelName,
        Vector2 position, Vector2 size, out RectTransform root)
    {
        root = Backdrop.Create(parent, rootName, Backdrop.Dim);
        // Opaque: the screen's own texts must not show through what the dialog says.
        return UILayout.TitledPanel(root, title, spacing, color: UIStyle.PanelColor with { a = 1f }, accent: UIStyle.Warm, name: panelName)
            .Place(UILayout.Centre, position, size);
    }
}
