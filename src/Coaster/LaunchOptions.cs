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
    /// <summary>The online settings file's address (http, https or file), in place of the build profile's.</summary>
    public string? SettingsUrl { get; private set; }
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
          --stats             on exit, print: frames=N mean_ms=X p50_ms=Y p99_ms=Z interval_p50_ms=W
                              (work per frame, and the time between frames' starts)
          --settings-url URL  fetch the online settings file from URL (http, https or file)
          --backend URL       use the backend server at URL (http or https) instead of the embedded one
          --ads fill|nofill   run the ads on a local test network: fill loads every ad, nofill none
          --open-ride ID      open the published ride ID at start-up, as a shared link would
          --input FILE        play the input script FILE (waits, clicks, drags, wheel, keys, text,
                              screenshots; see README) instead of the keyboard and mouse, then quit
          --help              show this text
        """;

    /// <summary>Parses the arguments; an error message when they are not valid.</summary>
    public static (LaunchOptions? options, string? error) Parse(string[] args)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--stats": o.Stats = true; break;
                case "--help" or "-h": o.Help = true; break;
                case "--frames":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 0) return (null, "--frames needs a whole number");
                    o.Frames = n;
                    break;
                case "--screenshot": o.Screenshot = Next() ?? ""; if (o.Screenshot.Length == 0) return (null, "--screenshot needs a file"); break;
                case "--data-dir": o.DataDir = Next(); if (string.IsNullOrEmpty(o.DataDir)) return (null, "--data-dir needs a folder"); break;
                case "--scene": o.Scene = Next(); if (string.IsNullOrEmpty(o.Scene)) return (null, "--scene needs a name"); break;
                case "--device":
                    var kind = Next();
                    switch (kind)
                    {
                        case "handheld": o.Device = DeviceChoice.Handheld; break;
                        case "tv": o.Device = DeviceChoice.Tv; break;
                        case "console": o.Device = DeviceChoice.Console; break;
                        case "desktop": o.Device = DeviceChoice.Desktop; break;
                        default: return (null, "--device is one of handheld, tv, console, desktop");
                    }
                    break;
                case "--size":
                    var parts = (Next() ?? "").Split('x');
                    if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h))
                        return (null, "--size is WxH, e.g. 1280x720");
                    if (w < MinSide || h < MinSide || w > MaxSide || h > MaxSide)
                        return (null, $"--size needs {MinSide} to {MaxSide} pixels a side, not {w}x{h}");
                    o.Width = w;
                    o.Height = h;
                    break;
                case "--settings-url":
                    var settings = Next();
                    if (settings is null) return (null, "--settings-url needs an address");
                    if (!IsAddress(settings, Uri.UriSchemeHttp, Uri.UriSchemeHttps, Uri.UriSchemeFile))
                        return (null, $"--settings-url needs an absolute http, https or file address, not '{settings}'");
                    o.SettingsUrl = settings;
                    break;
                case "--backend":
                    var backend = Next();
                    if (backend is null) return (null, "--backend needs an address");
                    if (!IsAddress(backend, Uri.UriSchemeHttp, Uri.UriSchemeHttps))
                        return (null, $"--backend needs an absolute http or https address, not '{backend}'");
                    o.Backend = new Uri(backend, UriKind.Absolute);
                    break;
                case "--ads":
                    switch (Next())
                    {
                        case "fill": o.Ads = AdTestNetwork.Fill; break;
                        case "nofill": o.Ads = AdTestNetwork.NoFill; break;
                        default: return (null, "--ads is one of fill, nofill");
                    }
                    break;
                case "--open-ride":
                    var ride = Next();
                    if (string.IsNullOrEmpty(ride)) return (null, "--open-ride needs a ride id");
                    if (!Coaster.Backend.EntityIds.IsWellFormed(ride))
                        return (null, $"--open-ride needs a ride id of letters, digits and dashes, starting with a letter or digit (at most {Coaster.Backend.EntityIds.MaxLength}), not '{ride}'");
                    o.OpenRide = ride;
                    break;
                case "--input":
                    var file = Next();
                    if (string.IsNullOrEmpty(file)) return (null, "--input needs a file");
                    if (!File.Exists(file)) return (null, $"--input: no file '{file}'");
                    try
                    {
                        o.Input = InputScript.Load(file);
                    }
                    catch (FormatException e)
                    {
                        return (null, $"--input: {e.Message}");
                    }
                    catch (IOException e)
                    {
                        return (null, $"--input: cannot read '{file}': {e.Message}");
                    }
                    break;
                default:
                    return (null, $"unknown option {a}");
            }
        }
        return (o, null);
    }

    private static bool IsAddress(string text, params string[] schemes) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && schemes.Contains(uri.Scheme) && (uri.IsFile || uri.Host.Length > 0);
}
