namespace Coaster.Engine.UI;

/// <summary>Clips descendants to this element's rectangle; the element's own graphic stays visible unless turned off.</summary>
public sealed class Mask : UIBehaviour
{
    public bool showMaskGraphic { get; set; } = true;
}
