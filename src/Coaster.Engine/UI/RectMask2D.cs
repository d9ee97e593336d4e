namespace Coaster.Engine.UI;

/// <summary>Clips the drawing and pointer hits of its descendants to its rectangle (scroll views' viewports).</summary>
public sealed class RectMask2D : UIBehaviour
{
}
