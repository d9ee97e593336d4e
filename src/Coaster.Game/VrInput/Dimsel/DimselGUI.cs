/*
 * Turns one-finger swipes into an open or closed state and animates a panel of viewer choices.
 * Update tracks the touch and moves _slide towards the state; OnDevGui places the panel from
 * _slide and passes a pressed choice to the controller that DimselController.Init registered.
 */
using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Game.VrInput;

/// <summary>A device chooser that slides in on a swipe to the right (dormant: only a rig template that carries it has one).</summary>
public sealed class DimselGUI : Behaviour, IDevGuiHandler
{
    public const float SwipeDistance = 150f;
    public const float SlideSeconds = 0.3f;

    public static DimselController? controller;

    public bool visible;
    private float _slide;
    private Vector2 _touchStart;

    [ResetOnNewProcess]
    internal static void ResetProcess() => controller = null;

    public void SwipeRight() => visible = true;

    public void SwipeLeft() => visible = false;

    protected override void Update()
    {
        if (Input.touchCount == 1)
        {
            var touch = Input.GetTouch(0);
            if (touch.phase == TouchPhase.Began) _touchStart = touch.position;
            else if (touch.phase == TouchPhase.Ended)
            {
                // Measured from start to release: 100 to 260 opens the panel, while 100 to 190
                // changes nothing.
                float dx = touch.position.x - _touchStart.x;
                if (dx >= SwipeDistance) SwipeRight();
                else if (dx <= -SwipeDistance) SwipeLeft();
            }
        }
        // Unscaled time keeps the slide at 0.3 seconds even when the game is paused by its time
        // scale.
        _slide = Mathx.MoveTowards(_slide, visible ? 1f : 0f, Time.unscaledDeltaTime / SlideSeconds);
    }

    public void OnDevGui()
    {
        if (_slide <= 0f) return;
        float w = Screen.width * 0.25f, h = Screen.height;
        // At width 1920 the panel is 480 wide, so x runs from -480 through -240 at half slide to
        // 0.
        float x = -w + w * _slide;
        DevGui.Window(new Rect(x, 0, w, h), "Choose a device");
        var names = new[] { ("Default", Device.DEFAULT), ("Altergaze", Device.ALTERGAZE), ("Cardboard", Device.CARDBOARD), ("Firefly VR", Device.FIREFLY) };
        foreach (var (label, device) in names)
            if (DevGui.Button(label) && controller != null) controller!.SetDevice(device);
    }
}
