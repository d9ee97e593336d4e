using Coaster.Engine;

namespace Coaster.Game.VrInput;

/// <summary>A lens viewer's configuration and the pixel/millimetre conversions of the layout.</summary>
[Serializable]
public sealed class DimselConfig
{
#pragma warning disable IDE1006 // named as the framework's design names them
    public const float INCH_TO_MM = 25.4f;
#pragma warning restore IDE1006
    public static float DEFAULT_DPI = 96f;
    /// <summary>Millimetres: x forward from the neck pivot to the eyes, y up.</summary>
    public static Vector2 neckPivotToEye = new(80f, 120f);

    public Device deviceName;
    public bool enableBarrelDistortion;
    public bool enableChromaticCorrection;
    public bool fixedSize;
    public float IPD;
    public float ILD;
    public float fieldOfView;
    public float chromaticCorrection;
    public float k1;
    public float k2;
    public float DPI;
    public int width;
    public int height;

    public DimselConfig() { }

    public DimselConfig(Device deviceName, bool enableBarrelDistortion, bool enableChromaticCorrection, bool fixedSize,
        float IPD, float ILD, float fieldOfView, float chromaticCorrection, float k1, float k2, int width, int height)
    {
        this.deviceName = deviceName;
        this.enableBarrelDistortion = enableBarrelDistortion;
        this.enableChromaticCorrection = enableChromaticCorrection;
        this.fixedSize = fixedSize;
        this.IPD = IPD;
        this.ILD = ILD;
        this.fieldOfView = fieldOfView;
        this.chromaticCorrection = chromaticCorrection;
        this.k1 = k1;
        this.k2 = k2;
        this.width = Math.Max(0, width);
        this.height = Math.Max(0, height);
    }

    /// <summary>The density the conversions use: a screen that reports none counts as 96 dots per inch.</summary>
    public float EffectiveDPI => DPI > 0f ? DPI : DEFAULT_DPI;

    /// <summary>Image width in mm: the configured one with a fixed size, else the screen's.</summary>
    public int Width
    {
        get => fixedSize ? width : (int)(DimselController.screenWidthPix / EffectiveDPI * INCH_TO_MM);
        set => width = Math.Max(0, value);
    }

    public int Height
    {
        get => fixedSize ? height : (int)(DimselController.screenHeightPix / EffectiveDPI * INCH_TO_MM);
        set => height = Math.Max(0, value);
    }

    public int WidthPix() => fixedSize ? (int)(Width * EffectiveDPI / INCH_TO_MM) : DimselController.screenWidthPix;

    public int HeightPix() => fixedSize ? (int)(Height * EffectiveDPI / INCH_TO_MM) : DimselController.screenHeightPix;

    public int GetIPDPixels() => (int)(IPD * EffectiveDPI / INCH_TO_MM);

    public ScreenOption GetScreenOption() => fixedSize ? ScreenOption.FixedSize : ScreenOption.FullScreen;

    public DimselConfig Copy() => (DimselConfig)MemberwiseClone();
}
