using System.CommandLine;
using System.Globalization;
using Coaster.Engine;
using Coaster.Game.Platform;

namespace Coaster;

/// <summary>The executable's command line.</summary>
public sealed class LaunchOptions
{
    public bool Headless { get; private set; }
    public int Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public string? DataDir { get; private set; }
    public DeviceChoice Device { get; private set; } = DeviceChoice.Desktop;
    public string? Scene { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public bool Stats { get; private set; }
    public bool Help { get; private set; }
    /// <summary>Every log line on the console, not only warnings and errors.</summary>
    public bool Verbose { get; private set; }
    /// <summary>The online settings file's address (http, https or file), in place of the build profile's.</summary>
    public string? SettingsUrl { get; private set; }
    /// <summary>A shipped build profile by name, in place of the one the core settings name.</summary>
    public string? BuildProfile { get; private set; }
    /// <summary>The backend server (http or https); null for the embedded backend.</summary>
    public Uri? Backend { get; private set; }
    /// <summary>The ads-mediation stand-in's local test network; none unless asked for.</summary>
    public AdTestNetwork Ads { get; private set; } = AdTestNetwork.None;

    /// <summary>A published ride to open at start-up (<c>--open-ride ID</c>), as a shared link would.</summary>
    public string? OpenRide { get; private set; }

    /// <summary>Scripted input played in place of the keyboard and mouse (<c>--input FILE</c>).</summary>
    public InputScript? Input { get; private set; }

    /// <summary>Window sides, in pixels.</summary>
    public const int MinSide = 64, MaxSide = 16384;

    public const string Usage = """
        Usage: Coaster [options]
          --headless          run without a window (real-time loop)
          --frames N          quit after N frames
          --screenshot FILE   write a PNG of the last frame (window only)
          --data-dir DIR      per-user data folder (preferences, caches, local database)
          --device KIND       report the device as handheld, tv, console or desktop
          --scene NAME        start the registered scene NAME
          --size WxH          window size in pixels, 64 to 16384 a side (default 1280x720)
          --stats             on exit, print a line per scene load (scene=NAME load_to_first_frame_ms=X),
                              then: frames=N mean_ms=X p50_ms=Y p99_ms=Z interval_p50_ms=W
                              (work per frame, and the time between frames' starts)
          --settings-url URL  fetch the online settings file from URL (http, https or file)
          --build-profile NAME  use the shipped build profile NAME (e.g. DesktopStandAlone) instead of
                              the one the core settings name
          --backend URL       use the backend server at URL (http or https) instead of the embedded one
          --ads fill|nofill   run the ads on a local test network: fill loads every ad, nofill none
          --open-ride ID      open the published ride ID at start-up, as a shared link would
          --input FILE        play the input script FILE (waits, clicks, drags, wheel, keys, text,
                              screenshots; see README) instead of the keyboard and mouse, then quit
          --verbose           print every log line, not only warnings and errors (all go to the log file)
          --help              show this text
        """;

    /// <summary>The usage text followed by the names <c>--scene</c> takes.</summary>
    public static string UsageWithScenes(IEnumerable<string> scenes) =>
        Usage + "\n" + SceneList(scenes);

    /// <summary>The scene names, sorted, wrapped under one heading.</summary>
    public static string SceneList(IEnumerable<string> scenes)
    {
        var text = new System.Text.StringBuilder("Scenes:");
        int column = text.Length;
        foreach (var name in scenes.Distinct().Order(StringComparer.Ordinal))
        {
            if (column + name.Length + 1 > 100) { text.Append("\n "); column = 1; }
            text.Append(' ').Append(name);
            column += name.Length + 1;
        }
        return text.ToString();
    }

    /// <summary>Parses the arguments; an error message naming the option when they are not valid.</summary>
    public static (LaunchOptions? options, string? error) Parse(string[] args)
    {
        var headless = new Option<bool>("--headless");
        var stats = new Option<bool>("--stats");
        var verbose = new Option<bool>("--verbose");
        var help = new Option<bool>("--help", "-h");
        var frames = Value("--frames", text =>
            int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= 0 ? n : Refuse<int>("--frames needs a whole number"));
        var screenshot = Value("--screenshot", text => text.Length > 0 ? text : Refuse<string>("--screenshot needs a file"));
        var dataDir = Value("--data-dir", text => text.Length > 0 ? text : Refuse<string>("--data-dir needs a folder"));
        var scene = Value("--scene", text => text.Length > 0 ? text : Refuse<string>("--scene needs a name"));
        var device = Value("--device", text => text switch
        {
            "handheld" => DeviceChoice.Handheld,
            "tv" => DeviceChoice.Tv,
            "console" => DeviceChoice.Console,
            "desktop" => DeviceChoice.Desktop,
            _ => Refuse<DeviceChoice>("--device is one of handheld, tv, console, desktop"),
        });
        var size = Value("--size", ParseSize);
        var settingsUrl = Checked("--settings-url", text => IsAddress(text, Uri.UriSchemeHttp, Uri.UriSchemeHttps, Uri.UriSchemeFile),
            "an absolute http, https or file address");
        var buildProfile = Checked("--build-profile", Coaster.Game.Framework.BuildProfileChoice.IsPlainName,
            "a profile name of letters, digits, '-' and '_'");
        var backend = Value("--backend", text => IsAddress(text, Uri.UriSchemeHttp, Uri.UriSchemeHttps)
            ? new Uri(text, UriKind.Absolute) : Refuse<Uri>($"--backend needs an absolute http or https address, not '{text}'"));
        var ads = Value("--ads", text => text switch
        {
            "fill" => AdTestNetwork.Fill,
            "nofill" => AdTestNetwork.NoFill,
            _ => Refuse<AdTestNetwork>("--ads is one of fill, nofill"),
        });
        var openRide = Checked("--open-ride", Coaster.Backend.EntityIds.IsWellFormed,
            $"a ride id of letters, digits and dashes, starting with a letter or digit (at most {Coaster.Backend.EntityIds.MaxLength})");
        var input = Value("--input", LoadScript);

        // The usage text above is the help: the library's own help and version options are left out.
        var root = new RootCommand("Coaster");
        root.Options.Clear();
        Option[] all = [headless, stats, verbose, help, frames, screenshot, dataDir, scene, device, size, settingsUrl, buildProfile, backend, ads, openRide, input];
        foreach (var option in all) root.Options.Add(option);
        // Arguments are taken as written: no "@file" response files.
        var result = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (result.Errors.Count > 0) return (null, result.Errors[0].Message);

        var o = new LaunchOptions
        {
            Headless = result.GetValue(headless),
            Stats = result.GetValue(stats),
            Verbose = result.GetValue(verbose),
            Help = result.GetValue(help),
            Frames = result.GetValue(frames),
            Screenshot = result.GetValue(screenshot),
            DataDir = result.GetValue(dataDir),
            Scene = result.GetValue(scene),
            SettingsUrl = result.GetValue(settingsUrl),
            BuildProfile = result.GetValue(buildProfile),
            Backend = result.GetValue(backend),
            OpenRide = result.GetValue(openRide),
            Input = result.GetValue(input),
        };
        if (result.GetResult(device) is not null) o.Device = result.GetValue(device);
        if (result.GetResult(ads) is not null) o.Ads = result.GetValue(ads);
        if (result.GetResult(size) is not null) (o.Width, o.Height) = result.GetValue(size);
        return (o, null);
    }

    // A refusal inside a value's parser: the message goes to the parse result, the value is never read.
    private sealed class Refusal(string message) : Exception(message);

    private static T Refuse<T>(string message) => throw new Refusal(message);

    /// <summary>An option taking one value, read by <paramref name="read"/>; a refusal becomes the parse error.</summary>
    private static Option<T> Value<T>(string name, Func<string, T> read) => new(name)
    {
        Arity = ArgumentArity.ExactlyOne,
        CustomParser = result =>
        {
            try
            {
                return read(result.Tokens[^1].Value);
            }
            catch (Refusal refusal)
            {
                result.AddError(refusal.Message);
                return default!;
            }
        },
    };

    /// <summary>An option whose value is taken as written once <paramref name="ok"/> passes it; refused naming what it <paramref name="needs"/>.</summary>
    private static Option<string> Checked(string name, Func<string, bool> ok, string needs) =>
        Value(name, text => ok(text) ? text : Refuse<string>($"{name} needs {needs}, not '{text}'"));

    private static (int w, int h) ParseSize(string text)
    {
        var parts = text.Split('x');
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h))
            return Refuse<(int, int)>("--size is WxH, e.g. 1280x720");
        if (w < MinSide || h < MinSide || w > MaxSide || h > MaxSide)
            return Refuse<(int, int)>($"--size needs {MinSide} to {MaxSide} pixels a side, not {w}x{h}");
        return (w, h);
    }

    private static InputScript LoadScript(string file)
    {
        if (file.Length == 0) return Refuse<InputScript>("--input needs a file");
        if (!File.Exists(file)) return Refuse<InputScript>($"--input: no file '{file}'");
        try
        {
            return InputScript.Load(file);
        }
        catch (FormatException e)
        {
            return Refuse<InputScript>($"--input: {e.Message}");
        }
        catch (IOException e)
        {
            return Refuse<InputScript>($"--input: cannot read '{file}': {e.Message}");
        }
    }

    private static bool IsAddress(string text, params string[] schemes) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && schemes.Contains(uri.Scheme) && (uri.IsFile || uri.Host.Length > 0);
}
