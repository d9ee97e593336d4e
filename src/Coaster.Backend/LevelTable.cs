using Newtonsoft.Json.Linq;

namespace Coaster.Backend;

/// <summary>One experience level: the total experience at which it begins, its title and the currencies paid on reaching it.</summary>
public sealed record LevelEntry(int Level, int Experience, string Title, IReadOnlyDictionary<string, int> Rewards);

/// <summary>The experience-level table, the same for every profile. Level 1 begins at 0.</summary>
public sealed class LevelTable
{
    public IReadOnlyList<LevelEntry> Levels { get; }

    public LevelTable(IReadOnlyList<LevelEntry> levels)
    {
        if (levels.Count == 0 || levels[0].Experience != 0) throw new ArgumentException("The first level must begin at 0 experience.", nameof(levels));
        for (var i = 0; i < levels.Count; i++)
        {
            if (levels[i].Level != i + 1) throw new ArgumentException("Levels must be numbered 1, 2, 3 ... in order.", nameof(levels));
            if (i > 0 && levels[i].Experience <= levels[i - 1].Experience) throw new ArgumentException("Thresholds must rise.", nameof(levels));
        }
        Levels = levels;
    }

    private static readonly string[] _titles =
    [
        "Rookie", "Track Hand", "Bolt Turner", "Lift Operator", "Loop Rider", "Ride Builder", "Station Chief", "Drop Designer",
        "Corkscrew Crafter", "Park Planner", "Thrill Engineer", "Speed Architect", "Airtime Artist", "Inversion Master",
        "Coaster Baron", "Park Tycoon", "Ride Legend", "Gravity Defier", "Coaster Icon", "Grand Imagineer",
    ];

    /// <summary>Twenty levels; each level-up pays cash and diamonds that grow with the level.</summary>
    public static LevelTable Default { get; } = new(_titles.Select((title, i) =>
    {
        var level = i + 1;
        // Steps grow by 50 per level at first (100, 150, 200 ...), so early levels come quickly.
        var experience = i == 0 ? 0 : Enumerable.Range(1, i).Sum(n => 50 + 50 * n);
        var rewards = level == 1
            ? new Dictionary<string, int>()
            : new Dictionary<string, int> { ["cash"] = 1000 * level, ["diamonds"] = 2 + level / 2 };
        return new LevelEntry(level, experience, title, rewards);
    }).ToList());

    public LevelEntry? Entry(int level) => level >= 1 && level <= Levels.Count ? Levels[level - 1] : null;

    public JArray ToJson() => new(Levels.Select(l =>
    {
        var entry = new JObject { ["level"] = l.Level, ["statusTitle"] = l.Title, ["experience"] = l.Experience };
        if (l.Rewards.Count > 0) entry["reward"] = new JObject { ["currency"] = new JObject(l.Rewards.Select(r => new JProperty(r.Key, r.Value))) };
        return entry;
    }));
}
