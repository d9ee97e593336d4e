namespace Coaster.Engine.UI;

/// <summary>Sets its canvas's scale factor from the window size or density, so a layout made for one size reads well at others.</summary>
public sealed class CanvasScaler : UIBehaviour
{
    public enum ScaleMode { ConstantPixelSize = 0, ScaleWithScreenSize = 1, ConstantPhysicalSize = 2 }

    public ScaleMode uiScaleMode { get; set; } = ScaleMode.ConstantPixelSize;
    public float scaleFactor { get; set; } = 1f;
    public Vector2 referenceResolution { get; set; } = new(1280, 720);
    /// <summary>0 follows the width, 1 the height, between them a blend in log space.</summary>
    public float matchWidthOrHeight { get; set; }
    /// <summary>Density the layout was made for (physical mode).</summary>
    public float referenceDpi { get; set; } = 96f;
    public float fallbackScreenDpi { get; set; } = 96f;

    /// <summary>The scale this scaler gives for a window size and density.</summary>
    public float ComputeScale(int width, int height, float dpi)
    {
        switch (uiScaleMode)
        {
            case ScaleMode.ScaleWithScreenSize:
                if (referenceResolution.x <= 0 || referenceResolution.y <= 0) return 1f;
                float lw = MathF.Log2(width / referenceResolution.x), lh = MathF.Log2(height / referenceResolution.y);
                return MathF.Pow(2, lw + (lh - lw) * Mathx.Clamp01(matchWidthOrHeight));
            case ScaleMode.ConstantPhysicalSize:
                return (dpi > 0 ? dpi : fallbackScreenDpi) / Math.Max(1f, referenceDpi);
            default:
                return scaleFactor;
        }
    }

    internal void Apply()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is null || canvas.isWorldSpace) return;
        float s = ComputeScale(Screen.width, Screen.height, Screen.dpi);
        if (s > 0 && MathF.Abs(canvas.scaleFactor - s) > 1E-6f)
        {
            canvas.scaleFactor = s;
            UISystem.LayoutVersion++;
        }
    }

    internal override void InternalEnable() => Apply();
}
