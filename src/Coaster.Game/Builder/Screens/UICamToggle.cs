using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Game.Builder;

/// <summary>Tints a camera button blue while its camera is the one in use.</summary>
public sealed class UICamToggle : Behaviour
{
    public static readonly Color ActiveTint = new(0f, 0f, 1f);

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
