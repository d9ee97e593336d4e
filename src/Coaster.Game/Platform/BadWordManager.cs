using System.Text.RegularExpressions;
using Coaster.Engine;

namespace Coaster.Game.Platform;

/// <summary>
/// The text filter for names players type: every word of its word sources, matched as a whole word whatever its
/// case, becomes asterisks of its length. Word sources are the text files of a content folder, one word a line.
/// </summary>
public sealed class BadWordManager : Behaviour
{
    public const string DefaultFolder = "Text/BadWords";
    private const int MaxWords = 20_000;
    private const int MaxWordLength = 64;

    /// <summary>The content folder whose "*.txt" files are read on first use.</summary>
    public string wordFolder = DefaultFolder;
    /// <summary>Words added in code, besides those of the folder.</summary>
    public List<string> extraWords = new();

    private Regex? _pattern;
    private bool _loaded;

    /// <summary>The text with each bad word replaced by asterisks of its length.</summary>
    public string ReplaceBadWords(string text)
    {
        if (string.IsNullOrEmpty(text)) return text;
        if (!_loaded) Load();
        if (_pattern is null) return text;
        try
        {
            return _pattern.Replace(text, m => new string('*', m.Length));
        }
        catch (RegexMatchTimeoutException)
        {
            // A name long enough to stall the filter is not shown as typed.
            return new string('*', text.Length);
        }
    }

    private void Load()
    {
        _loaded = true;
        var words = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var w in extraWords) Add(words, w);
        var folder = Path.Combine(Resources.contentRoot, wordFolder);
        if (Directory.Exists(folder))
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*.txt").Order(StringComparer.Ordinal))
                foreach (var line in File.ReadLines(file))
                    Add(words, line);
        }
        if (words.Count == 0) return;
        // Longest first, so a word that contains a shorter one is replaced whole.
        var alternatives = string.Join("|", words.OrderByDescending(w => w.Length).Select(Regex.Escape));
        _pattern = new Regex(@"(?<![\p{L}\p{N}_])(?:" + alternatives + @")(?![\p{L}\p{N}_])",
            RegexOptions.IgnoreCase | RegexOptions.CultureInvariant, TimeSpan.FromMilliseconds(200));
    }

    private static void Add(HashSet<string> words, string line)
    {
        var w = line.Trim();
        if (w.Length == 0 || w.Length > MaxWordLength || w.StartsWith('#') || words.Count >= MaxWords) return;
        words.Add(w);
    }
}
