using Coaster.Backend.Storage;
using Newtonsoft.Json.Linq;

namespace Coaster.Backend;

/// <summary>Experience, levels and currencies of a profile.</summary>
internal static class Wallet
{
    public sealed record Gain(ProfileRow Profile, int LevelUps, long RewardCash, long RewardDiamonds);

    /// <summary>Adds experience, raising the level each time a threshold is reached and paying that level's rewards.
    /// At the last level the experience stops at its threshold, as the game's own wallet does.</summary>
    public static Gain AddExperience(ProfileRow profile, long xp, LevelTable table)
    {
        var last = table.Levels[^1];
        var experience = profile.Experience;
        var level = Math.Clamp(profile.Level, 1, table.Levels.Count);
        if (xp > 0 && level < last.Level) experience = Math.Min(experience + xp, last.Experience);
        int levelUps = 0;
        long cash = 0, diamonds = 0;
        while (table.Entry(level + 1) is { } next && experience >= next.Experience)
        {
            level++;
            levelUps++;
            cash += next.Rewards.GetValueOrDefault("cash");
            diamonds += next.Rewards.GetValueOrDefault("diamonds");
        }
        var updated = profile with
        {
            Experience = experience,
            Level = level,
            Cash = checked(profile.Cash + cash),
            Diamonds = checked(profile.Diamonds + diamonds),
        };
        return new Gain(updated, levelUps, cash, diamonds);
    }

    /// <summary>The client's wallet reads balances as 32-bit integers; a credit that would carry one past that is refused whole.</summary>
    public static void CheckBalances(ProfileRow p)
    {
        if (p.Cash > int.MaxValue || p.Diamonds > int.MaxValue)
            throw new BackendFailure(400, ReasonCodes.BalanceLimit, $"A balance may not pass {int.MaxValue:D}.");
    }

    public static JObject Currencies(ProfileRow p) => new()
    {
        ["cash"] = new JObject { ["balance"] = p.Cash },
        ["diamonds"] = new JObject { ["balance"] = p.Diamonds },
    };

    /// <summary>The player's state as sign-in replies carry it.</summary>
    public static JObject PlayerState(ProfileRow p, long now) => new()
    {
        ["profileId"] = p.Id,
        ["playerName"] = p.Name,
        ["server_time"] = now,
        ["experiencePoints"] = p.Experience,
        ["experienceLevel"] = p.Level,
        ["currency"] = Currencies(p),
        ["createdAt"] = p.CreatedAt,
    };
}
