using System.Collections;
using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Game.Platform;

/// <summary>A system toast: one line of text in a panel at the top of the window, over every scene, for a few real seconds.</summary>
public sealed class PlatformToast : Behaviour
{
    private const int FontSize = 22;
    // Just above the window's top edge.
    private const float Hidden = 64f;

    public string message = "";
    public float seconds = 3f;
    public Text? label;

    public static PlatformToast Show(string message, float seconds)
    {
        // Toasts already up keep their place; a new one goes below them.
        int slot = FindObjectsOfType<PlatformToast>().Length;

        var go = new GameObject("[system-toast]") { layer = 5 };
        EngineObject.DontDestroyOnLoad(go);
        // No ray caster: a toast never takes a click meant for the game.
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = 1000;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280, 720);
        scaler.matchWidthOrHeight = 0.5f;

        float width = Math.Clamp(Font.defaultFont.MeasureWidth(message, FontSize) + 56f, 240f, 1200f);
        float rest = -24 - slot * 66;
        var panel = UIFactory.Panel(go.transform, "Toast", new Vector2(0.5f, 1), new Vector2(0, Hidden), new Vector2(width, 56), UIStyle.PanelColor with { a = 1f });
        panel.raycastTarget = false;
        var text = UIFactory.Label(panel.transform, message, FontSize, TextAnchor.MiddleCenter);
        text.rectTransform.Stretch(12);

        var anim = go.AddComponent<Animation>();
        // It slides in from above the window and back out, opaque all the way: a fading panel
        // would show the text under it through its own.
        float leave = Math.Max(0.3f, seconds - 0.3f);
        anim.AddClip(new AnimationClip("toast") { unscaledTime = true }
            .SetCurve("Toast", AnimatedProperty.PositionY, new AnimationCurve(new Keyframe(0, Hidden), new Keyframe(0.2f, rest), new Keyframe(leave, rest), new Keyframe(Math.Max(leave, seconds), Hidden))));
        anim.playAutomatically = true;

        var toast = go.AddComponent<PlatformToast>();
        toast.message = message;
        toast.seconds = seconds;
        toast.label = text;
        return toast;
    }

    protected override void Start() => StartCoroutine(Expire());

    private IEnumerator Expire()
    {
        yield return new WaitForSecondsRealtime(seconds);
        Destroy(gameObject);
    }
}
