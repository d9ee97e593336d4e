namespace Coaster.Engine.UI;

/// <summary>A widget that draws over its subtree (an input field's caret and selection).</summary>
internal interface IOverlayDrawer
{
    void PopulateOverlay(UIDrawList list, Rect canvasRect);
}
