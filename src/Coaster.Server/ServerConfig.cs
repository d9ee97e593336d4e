using System.Collections;
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Text.Json;
using Coaster.Backend;

namespace Coaster.Server;

/// <summary>
/// The server's settings from, in rising order of weight: defaults, a JSON settings file (<c>--config FILE</c> or
/// COASTER_CONFIG), environment variables COASTER_NAME and flags --name. One name has three spellings that mean the same:
/// "sessionIdleSeconds" in the file, COASTER_SESSION_IDLE_SECONDS in the environment, --session-idle-seconds on the command line.
/// </summary>
public sealed class ServerConfig
{
    public const string EnvironmentPrefix = "COASTER_";

    public string Urls { get; private set; } = ServerSettings.DefaultUrls;
    public string DatabasePath { get; private set; } = ServerSettings.DefaultDatabasePath;
    public string? ContentFolder { get; private set; }
    public bool Log { get; private set; }
    public string? BackupPath { get; private set; }
    public bool Help { get; private set; }
    /// <summary>The numeric settings (of the backend and of the connections) by their property names.</summary>
    public IReadOnlyDictionary<string, long> Backend => _backend;

    private readonly SortedDictionary<string, long> _backend = new(StringComparer.Ordinal);

    private static string Key(string name) => name.Replace("-", "", StringComparison.Ordinal).Replace("_", "", StringComparison.Ordinal).ToLowerInvariant();

    /// <summary>Every numeric setting: the backend's, then the connections'.</summary>
    private static IEnumerable<System.Reflection.PropertyInfo> AllSettings => BackendOptions.Settings.Concat(ConnectionLimits.Settings);

    private static readonly Dictionary<string, System.Reflection.PropertyInfo> _backendNames = AllSettings.ToDictionary(p => Key(p.Name));

    /// <summary>Reads the settings; throws <see cref="ArgumentException"/> with a message for the user on any bad one.</summary>
    public static ServerConfig Load(string[] args, IDictionary? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariables();
        var flags = ParseFlags(args);

        var config = new ServerConfig();
        var file = flags.LastOrDefault(f => f.Key == "config").Value ?? environment[EnvironmentPrefix + "CONFIG"] as string;
        if (file != null) config.ReadFile(file);
        foreach (DictionaryEntry e in environment)
        {
            var name = (string)e.Key;
            // The game shares the prefix (COASTER_GL_LOG), so names the server does not know are left alone here.
            if (!name.StartsWith(EnvironmentPrefix, StringComparison.Ordinal) || name == EnvironmentPrefix + "CONFIG") continue;
            var key = Key(name[EnvironmentPrefix.Length..]);
            if (IsKnown(key)) config.Set(key, e.Value as string, name);
        }
        foreach (var (key, value, flag) in flags)
            if (key != "config") config.Set(key, value, flag);
        return config;
    }

    /// <summary>The flags as given, in order: each with its setting's key, its value and its spelling for messages.</summary>
    private static List<(string Key, string? Value, string Flag)> ParseFlags(string[] args)
    {
        var root = new RootCommand("Coaster.Server");
        // The usage text is the help: the library's own help and version options are left out.
        root.Options.Clear();
        root.Options.Add(new Option<bool>("--help", "-h"));
        root.Options.Add(new Option<bool>("--log"));
        foreach (var name in new[] { "--config", "--urls", "--db", "--content", "--backup" }.Concat(AllSettings.Select(p => "--" + Kebab(p.Name))))
            root.Options.Add(new Option<string>(name) { Arity = ArgumentArity.ExactlyOne });
        // Arguments are taken as written: no "@file" response files.
        var result = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (result.Errors.Count > 0) throw new ArgumentException($"{result.Errors[0].Message} Try --help.");
        var flags = new List<(string Key, string? Value, string Flag)>();
        foreach (var given in result.RootCommandResult.Children.OfType<OptionResult>())
        {
            if (given.Implicit) continue;
            var flag = given.IdentifierToken?.Value ?? given.Option.Name;
            var value = given.Option is Option<bool> ? (given.GetValueOrDefault<bool>() ? "true" : "false") : given.Tokens[^1].Value;
            flags.Add((Key(given.Option.Name.TrimStart('-')), value, flag));
        }
        return flags;
    }

    private static bool IsKnown(string key) => key is "urls" or "db" or "content" or "log" or "backup" or "help" or "h" || _backendNames.ContainsKey(key);

    private void ReadFile(string path)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            throw new ArgumentException($"Settings file {path}: {e.Message}");
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new ArgumentException($"Settings file {path} must hold one JSON object.");
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                var value = member.Value.ValueKind switch
                {
                    JsonValueKind.String => member.Value.GetString(),
                    JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => member.Value.GetRawText(),
                    _ => throw new ArgumentException($"Setting \"{member.Name}\" in {path} must be a string, number or boolean."),
                };
                Set(Key(member.Name), value, $"\"{member.Name}\" in {path}");
            }
        }
    }

    private void Set(string key, string? value, string origin)
    {
        switch (key)
        {
            case "urls": Urls = Text(); break;
            case "db": DatabasePath = Text(); break;
            case "content": ContentFolder = Text(); break;
            case "backup": BackupPath = Text(); break;
            case "log": Log = Bool(); break;
            case "help" or "h": Help = true; break;
            default:
                if (!_backendNames.TryGetValue(key, out var property)) throw new ArgumentException($"Unknown setting {origin}; try --help.");
                if (!long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number) || number < 0)
                    throw new ArgumentException($"{origin} must be a whole number of 0 or more, not \"{value}\".");
                if (property.PropertyType == typeof(int) && number > int.MaxValue) throw new ArgumentException($"{origin} is too large.");
                // Below its floor a setting would switch a protection off (no hashing rounds, limits of zero).
                var floor = Floor(property);
                if (number < floor) throw new ArgumentException($"{origin} must be at least {floor.ToString(CultureInfo.InvariantCulture)}, not {value}.");
                _backend[property.Name] = number;
                break;
        }

        string Text() => string.IsNullOrWhiteSpace(value) ? throw new ArgumentException($"{origin} needs a value.") : value;
        bool Bool() => value?.ToLowerInvariant() switch
        {
            "true" or "1" or "yes" => true,
            "false" or "0" or "no" => false,
            _ => throw new ArgumentException($"{origin} must be true or false."),
        };
    }

    internal static long Floor(System.Reflection.PropertyInfo property) =>
        property.GetCustomAttributes(typeof(SettingFloorAttribute), false) is [SettingFloorAttribute f, ..] ? f.Floor : 0;

    /// <summary>The backend options these settings give, with the log and clock of the caller's choosing.</summary>
    public BackendOptions ToOptions(Action<string>? log = null, TimeProvider? clock = null) =>
        Fill(new BackendOptions { Log = log, Clock = clock ?? TimeProvider.System });

    /// <summary>The connection limits these settings give.</summary>
    public ConnectionLimits ToLimits() => Fill(new ConnectionLimits());

    private T Fill<T>(T target) where T : class
    {
        foreach (var (name, value) in _backend)
        {
            if (typeof(T).GetProperty(name) is not { } property) continue;
            property.SetValue(target, property.PropertyType == typeof(int) ? (object)(int)value : value);
        }
        return target;
    }

    /// <summary>Every setting in force, as one line for the start-up log. The settings hold no secrets.</summary>
    public string Describe()
    {
        var options = ToOptions();
        var limits = ToLimits();
        var parts = new List<string>
        {
            $"urls={Urls}", $"db={Path.GetFullPath(DatabasePath)}", $"content={ContentFolder ?? "-"}", $"log={(Log ? "on" : "off")}",
        };
        parts.AddRange(AllSettings.Select(p => string.Create(CultureInfo.InvariantCulture,
            $"{char.ToLowerInvariant(p.Name[0])}{p.Name[1..]}={p.GetValue(p.DeclaringType == typeof(ConnectionLimits) ? limits : options)}")));
        return "settings: " + string.Join(' ', parts);
    }

    public static string Usage() =>
        "Coaster.Server [--config FILE] [--urls http://127.0.0.1:5080] [--db FILE] [--content DIR] [--log] [--backup FILE]\n" +
        "  backend settings (flag, or COASTER_NAME in the environment, or \"name\" in the settings file):\n" +
        string.Join('\n', AllSettings.Select(p => "    --" + Kebab(p.Name)));

    private static string Kebab(string name) =>
        string.Concat(name.Select((c, i) => char.IsUpper(c) && i > 0 ? "-" + char.ToLowerInvariant(c) : char.ToLowerInvariant(c).ToString()));
}
