using System.Globalization;
using System.Text;

namespace Coaster.Engine;

/// <summary>
/// A script of player input, one step a line, that a host plays into the engine's input state as if a
/// player pressed it (see <see cref="InputScriptPlayer"/>). Points are window pixels from the top-left,
/// as in a screenshot; a name stands for the centre of the active UI element of that name (or path).
/// <code>
/// wait 30                 frames
/// wait 1.5s               seconds
/// waitfor Exit 90s        until that element shows (at most 10 s, or the limit given)
/// waitscene menu         until that scene has loaded (at most 10 s)
/// move 640,360
/// click Play              a UI element ("Panel/Play" for a path, quotes for spaces)
/// click 640,360
/// drag 100,300 500,300 20 from, to, over 20 frames (default 10)
/// wheel -2                notches, up positive
/// key Escape              press and release; press X / release X hold and let go
/// type Hello world        typed text
/// screenshot after.png    the next frame, as a PNG
/// </code>
/// Blank lines and lines starting with # are skipped.
/// </summary>
public sealed class InputScript
{
    public const int DefaultDragFrames = 10;

    public InputScript(IReadOnlyList<InputStep> steps, string source)
    {
        Steps = steps;
        Source = source;
    }

    public IReadOnlyList<InputStep> Steps { get; }
    /// <summary>Where the script came from, for messages ("clicks.txt").</summary>
    public string Source { get; }

    public static InputScript Load(string path) => Parse(File.ReadAllText(path), path);

    /// <summary>Reads a script; a line it cannot read throws a <see cref="FormatException"/> naming the line.</summary>
    public static InputScript Parse(string text, string source = "input")
    {
        var steps = new List<InputStep>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            try
            {
                steps.Add(ParseLine(line, i + 1));
            }
            catch (FormatException e)
            {
                throw new FormatException($"{source} line {i + 1}: {e.Message}: {line}");
            }
        }
        return new InputScript(steps, source);
    }

    private static InputStep ParseLine(string line, int n)
    {
        int space = line.IndexOfAny([' ', '\t']);
        string verb = (space < 0 ? line : line[..space]).ToLowerInvariant();
        string rest = space < 0 ? "" : line[(space + 1)..].Trim();
        if (verb is "type" or "screenshot")
        {
            string text = rest.StartsWith('"') ? Single(Tokens(rest), verb) : rest;
            if (text.Length == 0) throw new FormatException($"{verb} needs {(verb == "type" ? "text" : "a file")}");
            return new InputStep(verb == "type" ? InputStepKind.Type : InputStepKind.Screenshot, n) { Text = text };
        }
        var args = Tokens(rest);
        switch (verb)
        {
            case "wait":
            {
                string a = Single(args, verb);
                if (a.EndsWith('s'))
                {
                    float s = Number(a[..^1], "seconds");
                    if (s < 0) throw new FormatException("wait needs 0 or more seconds");
                    return new InputStep(InputStepKind.WaitSeconds, n) { Amount = s };
                }
                return new InputStep(InputStepKind.WaitFrames, n) { Frames = Whole(a, "frames", 0) };
            }
            case "waitfor":
            {
                // An optional limit ("waitfor Exit 90s") for states a ride takes longer to reach.
                if (args.Count is < 1 or > 2) throw new FormatException("waitfor needs the name of a UI element and optionally a limit in seconds");
                var target = Target(args[0]);
                if (target.ElementName is null) throw new FormatException("waitfor needs the name of a UI element");
                float limit = 0f;
                if (args.Count == 2)
                {
                    if (!args[1].EndsWith('s')) throw new FormatException("waitfor's limit is seconds, as in 90s");
                    limit = Number(args[1][..^1], "seconds");
                    if (limit <= 0) throw new FormatException("waitfor's limit must be more than 0 seconds");
                }
                return new InputStep(InputStepKind.WaitFor, n) { To = target, Amount = limit };
            }
            case "waitscene":
                return new InputStep(InputStepKind.WaitScene, n) { Text = Single(args, verb) };
            case "move":
                return new InputStep(InputStepKind.Move, n) { To = Point(Single(args, verb)) };
            case "click":
                return new InputStep(InputStepKind.Click, n) { To = Target(Single(args, verb)) };
            case "drag":
                if (args.Count is < 2 or > 3) throw new FormatException("drag needs a start, an end and optionally a number of frames");
                return new InputStep(InputStepKind.Drag, n)
                {
                    From = Target(args[0]),
                    To = Target(args[1]),
                    Frames = args.Count == 3 ? Whole(args[2], "frames", 1) : DefaultDragFrames,
                };
            case "wheel":
                return new InputStep(InputStepKind.Wheel, n) { Amount = Number(Single(args, verb), "notches") };
            case "key" or "press" or "release":
                return new InputStep(verb == "key" ? InputStepKind.Key : verb == "press" ? InputStepKind.Press : InputStepKind.Release, n) { Key = Key(Single(args, verb)) };
            default:
                throw new FormatException($"unknown step '{verb}' (wait, waitfor, waitscene, move, click, drag, wheel, key, press, release, type, screenshot)");
        }
    }

    private static string Single(List<string> args, string verb) =>
        args.Count == 1 ? args[0] : throw new FormatException(args.Count == 0 ? $"{verb} needs a value" : $"{verb} takes one value, not {args.Count}");

    private static float Number(string s, string what) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)
            ? v : throw new FormatException($"'{s}' is not a number of {what}");

    private static int Whole(string s, string what, int min) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v >= min
            ? v : throw new FormatException($"'{s}' is not a whole number of {what} ({min} or more)");

    private static InputTarget Point(string s) =>
        TryPoint(s) ?? throw new FormatException($"'{s}' is not a point x,y");

    private static InputTarget? TryPoint(string s)
    {
        int comma = s.IndexOf(',');
        if (comma < 0) return null;
        var ns = NumberStyles.Float;
        var c = CultureInfo.InvariantCulture;
        return float.TryParse(s[..comma], ns, c, out float x) && float.TryParse(s[(comma + 1)..], ns, c, out float y) && float.IsFinite(x) && float.IsFinite(y)
            ? InputTarget.At(x, y) : null;
    }

    // A point when it reads as x,y; anything else names a UI element.
    private static InputTarget Target(string s) =>
        TryPoint(s) ?? (s.Contains(',') && char.IsAsciiDigit(s[0]) ? throw new FormatException($"'{s}' is not a point x,y") : InputTarget.Element(s));

    private static KeyCode Key(string s)
    {
        if (s.Equals("Enter", StringComparison.OrdinalIgnoreCase)) return KeyCode.Return;
        if (s.Equals("Esc", StringComparison.OrdinalIgnoreCase)) return KeyCode.Escape;
        return !int.TryParse(s, out _) && Enum.TryParse<KeyCode>(s, ignoreCase: true, out var k) && k != KeyCode.None
            ? k : throw new FormatException($"'{s}' is not a key name (Escape, Return, Space, A, Alpha1, F1, Mouse0...)");
    }

    /// <summary>Splits on blanks; double quotes hold blanks, \" and \\ inside them stand for themselves.</summary>
    private static List<string> Tokens(string s)
    {
        var list = new List<string>();
        int i = 0;
        while (i < s.Length)
        {
            if (char.IsWhiteSpace(s[i])) { i++; continue; }
            var sb = new StringBuilder();
            if (s[i] == '"')
            {
                i++;
                bool closed = false;
                while (i < s.Length)
                {
                    char ch = s[i++];
                    if (ch == '\\' && i < s.Length && s[i] is '"' or '\\') sb.Append(s[i++]);
                    else if (ch == '"') { closed = true; break; }
                    else sb.Append(ch);
                }
                if (!closed) throw new FormatException("a quote is not closed");
                if (i < s.Length && !char.IsWhiteSpace(s[i])) throw new FormatException("a closing quote must end its value");
            }
            else
            {
                while (i < s.Length && !char.IsWhiteSpace(s[i])) sb.Append(s[i++]);
            }
            list.Add(sb.ToString());
        }
        return list;
    }
}
