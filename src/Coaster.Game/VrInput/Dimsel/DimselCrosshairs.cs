/*
 * Computes each eye's crosshair position from the shared configuration and stored screen size.
 * Awake finds the eye's side and loads the textures, then UpdateCrosshairs does the arithmetic;
 * DimselController repeats that step after each layout change.
 */
using Coaster.Engine;

namespace Coaster.Game.VrInput;

/// <summary>Where an eye's crosshair would sit on the screen; it draws nothing.</summary>
public sealed class DimselCrosshairs : Behaviour
{
    public static DimselConfig deviceConfig = DimselDevice.GetConfig(Device.DEFAULT);

    public Vector2 centerGUI;
    public Vector2 centerGUIBar;
    public Vector2 centerIPD;
    public bool leftEye;
    public Texture2D? arc;
    public Texture2D? bar;

    [ResetOnNewProcess]
    internal static void ResetProcess() => deviceConfig = DimselDevice.GetConfig(Device.DEFAULT);

    protected override void Awake()
    {
        leftEye = GetComponent<DimselCamera>()?.leftEye ?? false;
        arc = Resources.Load<Texture2D>("Textures/arcs");
        bar = Resources.Load<Texture2D>("Textures/progress_point");
        UpdateCrosshairs();
    }

    public void UpdateCrosshairs()
    {
        var cfg = deviceConfig;
        int sw = DimselController.screenWidthPix, sh = DimselController.screenHeightPix;
        // Half the IPD in pixels: 62 mm at 96 DPI is 234, so b is 117 and on a 1920 wide screen
        // the left centre is x = 843. If the IPD exceeds half the width, each centre sits a
        // quarter in from its edge.
        float b = cfg.IPD <= cfg.Width * 0.5f ? cfg.GetIPDPixels() * 0.5f : sw * 0.25f;
        float s = leftEye ? -1f : 1f;
        centerIPD = new Vector2(sw / 2 + s * b, sh / 2);
        centerGUI = centerIPD - (arc != null ? new Vector2(arc!.width, arc.height) * 0.5f : Vector2.zero);
        centerGUIBar = centerIPD - (bar != null ? new Vector2(bar!.width, bar.height) * 0.5f : Vector2.zero);
    }
}
