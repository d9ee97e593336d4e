using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Game.Framework;

/// <summary>The built-in toast template "[toast]": a panel near the bottom of the screen with the message and a warning or OK mark.</summary>
public static class ToastTemplate
{
    private static Coaster.Engine.Engine? _registeredFor;

    [ResetOnNewProcess]
    internal static void ResetProcess() => _registeredFor = null;

    /// <summary>Registers the template once per engine.</summary>
    public static void EnsureRegistered()
    {
        if (ReferenceEquals(_registeredFor, Coaster.Engine.Engine.Current)) return;
        _registeredFor = Coaster.Engine.Engine.Current;
        Resources.RegisterTemplate(UIToast.TemplatePath, Build);
    }

    private static GameObject Build()
    {
        // Above every scene's own canvases.
        var canvas = UIFactory.Canvas(UIToast.TemplatePath, RenderMode.ScreenSpaceOverlay, 500);
        var root = canvas.gameObject;
        var toast = root.AddComponent<UIToast>();
        // Opaque: it comes over buttons and labels whose text must not show through its own.
        var panel = UIFactory.Panel(root.transform, "Panel", new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(720, 84), UIStyle.PanelColor with { a = 1f });
        panel.raycastTarget = false;
        toast.imgWarning = Mark(panel.transform, "Warning", UIStyle.Warm);
        toast.imgOK = Mark(panel.transform, "OK", new Color(0.3f, 0.8f, 0.4f));
        var textArea = UIFactory.Element("Message", panel.transform, new Vector2(0f, 0.5f), new Vector2(96, 0), new Vector2(600, 70));
        toast.text = textArea.gameObject.AddComponent<Text>();
        toast.text.fontSize = 24;
        toast.text.alignment = TextAnchor.MiddleLeft;
        toast.text.color = UIStyle.TextColor;
        return root;
    }

    private static Image Mark(Transform parent, string name, Color color)
    {
        var rt = UIFactory.Element(name, parent, new Vector2(0f, 0.5f), new Vector2(24, 0), new Vector2(52, 52));
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = UIStyle.disc;
        img.color = color;
        img.raycastTarget = false;
        rt.gameObject.SetActive(false);
        return img;
    }
}
