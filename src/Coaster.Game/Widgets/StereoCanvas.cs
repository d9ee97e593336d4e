using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Framework;
using Coaster.Game.VrInput;

namespace Coaster.Game.Widgets;

/// <summary>
/// While stereo VR is on, a screen's canvas hangs in front of the VR head as a world-space panel, so each eye
/// draws it in its own half instead of one flat picture painted across the lens seam; with VR off it is a flat
/// screen again.
/// </summary>
public sealed class StereoCanvas : Behaviour
{
    /// <summary>Metres from the head to the panel.</summary>
    public const float Distance = 2f;
    /// <summary>Share of one eye's width the panel spans.</summary>
    public const float EyeShare = 0.9f;
    public static readonly Vector2 Size = new(1280, 720);

    /// <summary>Whether VR is on; the framework's answer unless a test says otherwise.</summary>
    public Func<bool> vrOn { get; set; } = static () => QvApi.VR.IsVREnabled();

    private Canvas? _canvas;
    private bool _inWorld;
    // Buttons the canvas gained while in the world; fitted out at the end of the frame, once their screen has built them.
    private readonly List<Button> _gained = new();

    public bool InWorld => _inWorld;

    protected override void Awake()
    {
        _canvas = GetComponent<Canvas>();
        if (_canvas != null) _canvas.buttonEnabled += Gained;
    }

    protected override void OnDestroy()
    {
        if (_canvas != null) _canvas.buttonEnabled -= Gained;
    }

    private void Gained(Button button)
    {
        if (_inWorld) _gained.Add(button);
    }

    protected override void LateUpdate()
    {
        if (_canvas == null) return;
        var head = VRSystem.GetVRCamera();
        bool on = vrOn() && head != null;
        if (on != _inWorld) Switch(on);
        // The head moved to another rig (the editor's view, a cart seat): hang the panel before it again there.
        else if (on && transform.parent != head!.transform.parent) Hang(head);
        if (_gained.Count == 0) return;
        foreach (var button in _gained)
            if (button != null) GazeFeedback.Add(button);
        _gained.Clear();
    }

    // In VR the gaze selects by dwell only a button that shows its progress; screens made for the flat screen have none.
    private void GiveButtonsGazeFeedback()
    {
        foreach (var button in GetComponentsInChildren<Button>(includeInactive: true)) GazeFeedback.Add(button);
    }

    private void Switch(bool world)
    {
        var canvas = _canvas!;
        var rt = RectTransform.Of(canvas.gameObject);
        _inWorld = world;
        if (!world)
        {
            transform.SetParent(null, false);
            canvas.renderMode = RenderMode.ScreenSpaceOverlay;
            canvas.worldCamera = null;
            transform.localPosition = Vector3.zero;
            transform.localRotation = Quaternion.identity;
            transform.localScale = Vector3.one;
            return;
        }
        var head = VRSystem.GetVRCamera()!;
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.worldCamera = head;
        canvas.scaleFactor = 1f;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = Size;
        Hang(head);
        GiveButtonsGazeFeedback();
    }

    // Hung where the head looks, on the rig the head turns in: the gaze crosshair sits in the middle of the view, so a
    // panel that turned with the head would keep it on one spot and nothing else could be chosen.
    private void Hang(Camera head)
    {
        var look = head.transform;
        transform.SetParent(look.parent, false);
        transform.position = look.position + look.forward * Distance;
        transform.rotation = look.rotation;
        // The eyes' own cameras (drawing into the rig's texture), when the stereo rig has them, say how much of the view each eye sees.
        var eye = head.GetComponentsInChildren<Camera>().FirstOrDefault(c => c != head && c.enabled && c.targetTexture != null);
        float eyeAspect = eye != null ? eye.aspect : Screen.width * 0.5f / Math.Max(1, Screen.height);
        float halfHeight = MathF.Tan((eye != null ? eye.fieldOfView : head.fieldOfView) * 0.5f * Mathx.Deg2Rad) * Distance;
        float width = Math.Min(2f * halfHeight * eyeAspect, 2f * halfHeight * Size.x / Size.y) * EyeShare;
        transform.localScale = Vector3.one * (width / Size.x);
    }
}
