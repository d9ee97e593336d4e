/*
 * Offers one overload per value type, each trying SetText first and sending a message only when
 * the target has no text component. The target must not be null.
 */
using System.Globalization;
using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Game.Framework;

/// <summary>Pushes a value into a target object: into its text when it has one, else to its receivers by message.</summary>
public static class BindingUtil
{
    public static void UpdateBindValue(float val, GameObject bindWith)
    {
        // G7 limits the shown text to seven significant digits, so 1f / 3 reads 0.3333333;
        // receivers get the unrounded float. The message name must match the method in
        // IBindingReceiver, since it is looked up by string.
        if (!SetText(bindWith, val.ToString("G7", CultureInfo.InvariantCulture)))
            bindWith.SendMessage("UpdateFloatBindValue", val, SendMessageOptions.DontRequireReceiver);
    }

    public static void UpdateBindValue(int val, GameObject bindWith)
    {
        if (!SetText(bindWith, val.ToString(CultureInfo.InvariantCulture)))
            bindWith.SendMessage("UpdateIntBindValue", val, SendMessageOptions.DontRequireReceiver);
    }

    public static void UpdateBindValue(string val, GameObject bindWith)
    {
        if (!SetText(bindWith, val ?? ""))
            bindWith.SendMessage("UpdateStringBindValue", val ?? "", SendMessageOptions.DontRequireReceiver);
    }

    /// <summary>
    /// Text takes precedence over TextLabel; false tells the caller to send the message.
    /// </summary>
    private static bool SetText(GameObject target, string text)
    {
        var uiText = target.GetComponent<Text>();
        if (uiText != null)
        {
            uiText.text = text;
            return true;
        }
        var label = target.GetComponent<TextLabel>();
        if (label == null) return false;
        label.text = text;
        return true;
    }
}
