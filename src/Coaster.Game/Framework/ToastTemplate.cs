using Coaster.Engine;

namespace Coaster.Game.Framework;

/// <summary>The built-in toast template "[toast]": a message with a warning or an OK mark near the bottom of the screen.</summary>
public static class ToastTemplate
{
    private static Coaster.Engine.Engine? s_registeredFor;

    [ResetOnNewProcess]
    internal static void ResetProcess() => s_registeredFor = null;

    /// <summary>Registers the template once per engine, unless the content already brings its own.</summary>
    public static void EnsureRegistered()
    {
        if (ReferenceEquals(s_registeredFor, Coaster.Engine.Engine.Current)) return;
        s_registeredFor = Coaster.Engine.Engine.Current;
        Resources.RegisterTemplate(UIToast.TemplatePath, Build);
    }

    private static GameObject Build()
    {
        var root = new GameObject(UIToast.TemplatePath);
        var toast = root.AddComponent<UIToast>();
        var label = new GameObject("Text");
        label.transform.SetParent(root.transform, false);
        toast.text = label.AddComponent<TextLabel>();
        toast.text.screenPosition = new Vector2(80, 640);
        toast.text.fontSize = 24;
        toast.imgWarning = Mark(root, "Warning", "!", new Color(1f, 0.7f, 0.2f));
        toast.imgOK = Mark(root, "OK", "OK", new Color(0.4f, 0.9f, 0.4f));
        return root;
    }

    private static GameObject Mark(GameObject root, string name, string sign, Color color)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        var l = go.AddComponent<TextLabel>();
        l.text = sign;
        l.color = color;
        l.fontSize = 24;
        l.screenPosition = new Vector2(40, 640);
        go.SetActive(false);
        return go;
    }
}
