namespace Coaster.Game.Online;

/// <summary>The experience-level table in the reply's order: level n sits at position n - 1.</summary>
public sealed class CloudResultXPLevels : CloudResult
{
    public readonly List<CloudXPLevelItem> levels;

    public CloudResultXPLevels(string json, List<CloudXPLevelItem> levels) : base(json, null, 0) => this.levels = levels;

    public CloudResultXPLevels(int error, string message, string? jsonError) : base(error, message, jsonError) => levels = new();
}
