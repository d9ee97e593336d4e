/*
 * Turns the JSON text that describes custom controllers into checked layouts. Load reads the file
 * and hands its text to Parse, which checks the outer list and calls Layout for each entry; Only
 * and Text check entry names and action names on the way. A fault is thrown as a FormatException,
 * which Load logs and turns into an empty list, so one bad element drops every layout.
 * InputManager makes a controller from each layout, and Player matches the action names when it
 * reads input.
 */
using Newtonsoft.Json.Linq;

namespace Coaster.Engine.InputMapping;

/// <summary>
/// What a custom controller's elements drive: element id to a button action, or to one side of an
/// axis. The layouts are content (content/Input/custom-controllers.json); the manager gives player 0
/// one custom controller per layout.
/// </summary>
public sealed class CustomControllerLayout
{
    /// <summary>The layouts file, relative to the content folder.</summary>
    public const string FilePath = "Input/custom-controllers.json";

    public CustomControllerLayout(string tag, int buttonCount, IReadOnlyDictionary<int, string> buttons, IReadOnlyDictionary<int, (string axis, float sign)> axes)
    {
        this.tag = tag;
        this.buttonCount = buttonCount;
        this.buttons = buttons;
        this.axes = axes;
    }

    public string tag { get; }
    /// <summary>
    /// Layout sets this to the highest element id plus one: ids 0, 3 and 7 give 8. CustomController
    /// can then index its state arrays by id, and the unlisted ids in between drive nothing.
    /// </summary>
    public int buttonCount { get; }
    public IReadOnlyDictionary<int, string> buttons { get; }
    /// <summary>
    /// Several elements may share an axis: Player.GetAxis adds the signs of the held ones, so 1 and
    /// -1 held together give 0.
    /// </summary>
    public IReadOnlyDictionary<int, (string axis, float sign)> axes { get; }

    /// <summary>
    /// Reads the layouts under the content folder. A missing or damaged file logs one error and gives
    /// none: the keys still reach the game through the action table.
    /// </summary>
    public static IReadOnlyList<CustomControllerLayout> Load(string contentRoot)
    {
        string text;
        try
        {
            text = File.ReadAllText(Path.Combine(contentRoot, FilePath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Custom controllers file '{FilePath}' could not be read ({e.Message}); no custom controllers");
            return [];
        }
        try
        {
            return Parse(text);
        }
        catch (FormatException e)
        {
            Debug.LogError($"Custom controllers file '{FilePath}' is damaged: {e.Message}; no custom controllers");
            return [];
        }
    }

    /// <summary>Parses a layouts file; <see cref="FormatException"/> names the first fault.</summary>
    public static IReadOnlyList<CustomControllerLayout> Parse(string json)
    {
        var root = InputActions.ParseObject(json);
        Only(root, "the file", "controllers");
        if (root["controllers"] is not JArray list) throw new FormatException("'controllers' is not a list");
        var layouts = new List<CustomControllerLayout>();
        foreach (var token in list)
        {
            if (token is not JObject c) throw new FormatException("a controller is not an object");
            Only(c, "a controller", "tag", "elements");
            var tag = c["tag"]?.Type == JTokenType.String ? (string)c["tag"]! : "";
            if (tag.Length == 0) throw new FormatException("a controller has no tag");
            // Player.FindCustomController returns the first match, so it could not reach a second
            // controller with the same tag.
            if (layouts.Any(l => l.tag == tag)) throw new FormatException($"tag '{tag}' is given twice");
            // The order of the file matters: InputManager uses the position in this list as the
            // controller's id.
            layouts.Add(Layout(tag, c["elements"]));
        }
        return layouts;
    }

    private static CustomControllerLayout Layout(string tag, JToken? token)
    {
        var where = $"controller '{tag}'";
        if (token is not JArray elements) throw new FormatException($"{where}: 'elements' is not a list");
        var buttons = new Dictionary<int, string>();
        var axes = new Dictionary<int, (string, float)>();
        var ids = new HashSet<int>();
        foreach (var e in elements)
        {
            if (e is not JObject o) throw new FormatException($"{where}: an element is not an object");
            Only(o, where + "'s element", "id", "name", "button", "axis", "sign");
            // The upper bound keeps the arrays sized from the highest id at 256 slots or fewer.
            if (o["id"] is not { Type: JTokenType.Integer } idToken || (long)idToken is < 0 or > 255)
                throw new FormatException($"{where}: an element's id is not a whole number from 0 to 255");
            int id = (int)idToken;
            if (!ids.Add(id)) throw new FormatException($"{where}: element {id} is given twice");
            var button = Text(o["button"], where, id, "button");
            var axis = Text(o["axis"], where, id, "axis");
            if (button is not null && axis is not null) throw new FormatException($"{where}: element {id} drives both a button and an axis");
            if (button is not null) buttons[id] = button;
            if (axis is not null)
            {
                // A missing or non-numeric sign becomes 0, which the next check rejects.
                float sign = o["sign"] is { Type: JTokenType.Integer or JTokenType.Float } s ? (float)s : 0f;
                if (sign is not (1f or -1f)) throw new FormatException($"{where}: element {id} needs a sign of 1 or -1 for its axis");
                axes[id] = (axis, sign);
            }
            else if (o["sign"] is not null) throw new FormatException($"{where}: element {id} has a sign but no axis");
        }
        // An element named without an action is written by code but drives nothing.
        return new CustomControllerLayout(tag, ids.Count == 0 ? 0 : ids.Max() + 1, buttons, axes);
    }

    /// <summary>
    /// Gives null only when the entry is absent; an explicit JSON null is a token of its own and
    /// falls to the last arm, as do a number and an empty string.
    /// </summary>
    private static string? Text(JToken? token, string where, int id, string what) => token switch
    {
        null => null,
        { Type: JTokenType.String } t when ((string)t!).Length > 0 => (string)t!,
        _ => throw new FormatException($"{where}: element {id}'s {what} is not an action name"),
    };

    /// <summary>
    /// Rejects unknown names, so a misspelt 'buton' is reported instead of ignored; absent entries
    /// are left to the caller's own checks.
    /// </summary>
    private static void Only(JObject o, string where, params string[] names)
    {
        foreach (var p in o.Properties())
            if (Array.IndexOf(names, p.Name) < 0) throw new FormatException($"{where} has an unknown entry '{p.Name}'");
    }
}
