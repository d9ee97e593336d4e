using Coaster.Engine;

namespace Coaster.Game.Framework;

/// <summary>
/// A shipped build profile picked at launch ("--build-profile NAME"); it wins over the one the core settings name.
/// Only plain names: the profile is read from the shipped profiles' folder and nowhere else.
/// </summary>
public sealed record BuildProfileChoice
{
    public const string Folder = "Settings/BuildProfiles";
    public const int MaxNameLength = 64;

    public string Name { get; }

    public BuildProfileChoice(string name)
    {
        if (!IsPlainName(name)) throw new ArgumentException($"A build profile is named by letters, digits, '-' and '_' (at most {MaxNameLength}), not '{name}'", nameof(name));
        Name = name;
    }

    public string ResourcePath => Folder + "/" + Name;

    /// <summary>True when the profile ships with the game and reads as one.</summary>
    public bool IsShipped() => Resources.Load<BuildProfile>(ResourcePath) is not null;

    public static bool IsPlainName(string name) =>
        name.Length is > 0 and <= MaxNameLength && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
}
