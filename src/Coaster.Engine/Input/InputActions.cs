using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Coaster.Engine;

/// <summary>
/// The table of named buttons and axes that <see cref="Input.GetButton"/> and <see cref="Input.GetAxis"/>
/// read: buttons bound to keys, mouse buttons and pad buttons; axes bound to key pairs and raw device
/// axes. Shipped as content/Input/actions.json; the same file is built into the engine for when the
/// shipped one is missing or damaged.
/// </summary>
public sealed class InputActions
{
    /// <summary>The actions file, relative to the content folder.</summary>
    public const string FilePath = "Input/actions.json";

    private readonly Dictionary<string, KeyCode[]> _buttons;
    private readonly Dictionary<string, InputAxis> _axes;

    private InputActions(Dictionary<string, KeyCode[]> buttons, Dictionary<string, InputAxis> axes)
    {
        _buttons = buttons;
        _axes = axes;
    }

    public IEnumerable<string> ButtonNames => _buttons.Keys;
    public IEnumerable<string> AxisNames => _axes.Keys;

    /// <summary>The keys bound to a button; empty for a name the table does not know.</summary>
    public IReadOnlyList<KeyCode> ButtonKeys(string name) => _buttons.TryGetValue(name, out var keys) ? keys : Array.Empty<KeyCode>();

    public InputAxis? Axis(string name) => _axes.TryGetValue(name, out var axis) ? axis : null;

    public bool Held(InputState state, string name) => _buttons.TryGetValue(name, out var keys) && AnyHeld(state, keys);

    public bool Down(InputState state, string name)
    {
        if (!_buttons.TryGetValue(name, out var keys)) return false;
        for (int i = 0; i < keys.Length; i++)
            if (state.Down(keys[i])) return true;
        return false;
    }

    public bool Up(InputState state, string name)
    {
        if (!_buttons.TryGetValue(name, out var keys)) return false;
        for (int i = 0; i < keys.Length; i++)
            if (state.Up(keys[i])) return true;
        return false;
    }

    public float Value(InputState state, string name) => _axes.TryGetValue(name, out var axis) ? axis.Read(state) : 0f;

    internal static bool AnyHeld(InputState state, KeyCode[] keys)
    {
        for (int i = 0; i < keys.Length; i++)
            if (state.Held(keys[i])) return true;
        return false;
    }

    /// <summary>The built-in bindings: the shipped file, compiled into the engine.</summary>
    public static InputActions Defaults { get; } = BuildDefaults();

    private const string DefaultsResource = "Coaster.Engine.Input.actions.json";

    private static InputActions BuildDefaults()
    {
        using var stream = typeof(InputActions).Assembly.GetManifestResourceStream(DefaultsResource)
            ?? throw new InvalidOperationException($"the engine lacks its built-in bindings '{DefaultsResource}'");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }

    /// <summary>
    /// Reads the actions file under the content folder. A missing or damaged file logs one error and
    /// gives the built-in bindings, so the game stays playable.
    /// </summary>
    public static InputActions Load(string contentRoot)
    {
        var path = Path.Combine(contentRoot, FilePath);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Input actions file '{FilePath}' could not be read ({e.Message}); using the built-in bindings");
            return Defaults;
        }
        try
        {
            return Parse(text);
        }
        catch (FormatException e)
        {
            Debug.LogError($"Input actions file '{FilePath}' is damaged: {e.Message}; using the built-in bindings");
            return Defaults;
        }
    }

    /// <summary>A settings file's JSON object; <see cref="FormatException"/> when it is not one.</summary>
    internal static JObject ParseObject(string json)
    {
        try
        {
            return JObject.Parse(json);
        }
        catch (JsonException e)
        {
            throw new FormatException(e.Message, e);
        }
    }

    /// <summary>Parses an actions file; <see cref="FormatException"/> names the first fault.</summary>
    public static InputActions Parse(string json)
    {
        var root = ParseObject(json);
        foreach (var p in root.Properties())
            if (p.Name is not ("buttons" or "axes")) throw new FormatException($"unknown entry '{p.Name}'");
        var buttons = new Dictionary<string, KeyCode[]>(StringComparer.Ordinal);
        foreach (var (name, token) in Section(root, "buttons"))
            buttons[name] = Keys(token, $"button '{name}'");
        var axes = new Dictionary<string, InputAxis>(StringComparer.Ordinal);
        foreach (var (name, token) in Section(root, "axes"))
        {
            if (token is not JObject a) throw new FormatException($"axis '{name}' is not an object");
            var where = $"axis '{name}'";
            foreach (var p in a.Properties())
                if (p.Name is not ("positive" or "negative" or "inputs" or "clamp"))
                    throw new FormatException($"{where} has an unknown entry '{p.Name}'");
            var inputs = new List<AxisBinding>();
            if (a["inputs"] is { } list)
            {
                if (list is not JArray items) throw new FormatException($"{where}: 'inputs' is not a list");
                foreach (var item in items) inputs.Add(Binding(item, where));
            }
            bool clamp = a["clamp"] switch
            {
                null => true,
                { Type: JTokenType.Boolean } b => (bool)b,
                _ => throw new FormatException($"{where}: 'clamp' is not true or false"),
            };
            axes[name] = new InputAxis(name, Keys(a["positive"], where), Keys(a["negative"], where), inputs.ToArray(), clamp);
        }
        return new InputActions(buttons, axes);
    }

    private static IEnumerable<(string, JToken)> Section(JObject root, string name)
    {
        var token = root[name];
        if (token is null) yield break;
        if (token is not JObject section) throw new FormatException($"'{name}' is not an object");
        foreach (var p in section.Properties())
        {
            if (p.Name.Length == 0) throw new FormatException($"an entry of '{name}' has no name");
            yield return (p.Name, p.Value);
        }
    }

    private static KeyCode[] Keys(JToken? token, string where)
    {
        if (token is null) return Array.Empty<KeyCode>();
        if (token is not JArray list) throw new FormatException($"{where}: the keys are not a list");
        var keys = new KeyCode[list.Count];
        for (int i = 0; i < keys.Length; i++)
        {
            var text = list[i].Type == JTokenType.String ? (string?)list[i] : null;
            // Names only: a number or a comma list would parse as some value of the enum.
            if (text is null || text.Length == 0 || !char.IsLetter(text[0]) || !Enum.TryParse(text, false, out KeyCode key)
                || key == KeyCode.None || !Enum.IsDefined(key) || text.Contains(','))
                throw new FormatException($"{where}: '{list[i]}' is not a key name");
            keys[i] = key;
        }
        return keys;
    }

    private static AxisBinding Binding(JToken token, string where)
    {
        if (token is not JObject o) throw new FormatException($"{where}: an input is not an object");
        foreach (var p in o.Properties())
            if (p.Name is not ("input" or "scale" or "deadZone"))
                throw new FormatException($"{where}: an input has an unknown entry '{p.Name}'");
        var input = o["input"]?.Type == JTokenType.String ? (string?)o["input"] : null;
        if (input is null || !InputState.IsRawAxisName(input))
            throw new FormatException($"{where}: '{o["input"]}' is not a device axis");
        return new AxisBinding(input, Number(o["scale"], 1f, where), Number(o["deadZone"], 0f, where));
    }

    private static float Number(JToken? token, float fallback, string where) => token switch
    {
        null => fallback,
        { Type: JTokenType.Float or JTokenType.Integer } n => (float)n,
        _ => throw new FormatException($"{where}: '{token}' is not a number"),
    };
}
