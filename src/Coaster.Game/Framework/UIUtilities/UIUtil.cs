using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Game.Framework;

/// <summary>Toasts and screen-shape questions shared by the menus and the builder.</summary>
public static class UIUtil
{
    /// <summary>A warning toast for 3 seconds.</summary>
    public static void ShowToastMessage(string msg) => UIToast.ShowToast(msg, UIToast.TYPE_WARNING, 3f);

    public static void ShowToastMessage(string msg, bool forSuccess, float tm) =>
        UIToast.ShowToast(msg, forSuccess ? UIToast.TYPE_OK : UIToast.TYPE_WARNING, tm);

    /// <summary>A 4:3 screen or squarer (portrait screens too).</summary>
    public static bool Is43OrLower() => (float)Screen.height / Screen.width >= 0.75f;

    /// <summary>No device reports a display cut-out.</summary>
    public static bool HasNotch() => false;

    /// <summary>True while a text field has the keyboard, so single-key shortcuts stay out of its way.</summary>
    public static bool IsTextFieldFocused()
    {
        var selected = EventSystem.current?.currentSelectedGameObject;
        var field = selected != null ? selected.GetComponent<InputField>() : null;
        return field != null && field.isFocused;
    }
}
