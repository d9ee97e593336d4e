using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Game.Builder;

/// <summary>Tints a camera button in the UI's accent colour while its camera is the one in use.</summary>
public sealed class UICamToggle : Behaviour
{
    // The accent of every other selected control, so tabs and underlines share one palette.
    public static readonly Color ActiveTint = UIStyle.Accent;

    public bool isCartCam = true;
    public BuilderContext? context;
    private BuilderCameraManager? _camui;
    private Image? _img;

    protected override void Start()
    {
        _camui = context?.Camera;
        _img = GetComponent<Image>();
    }

    protected override void Update()
    {
        if (_img == null || _camui == null) return;
        bool active = isCartCam ? _camui.IsCartCamActive() : _camui.IsTowerCamActive();
        var tint = active ? ActiveTint : Color.white;
        if (_img.color != tint) _img.color = tint;
    }
}
