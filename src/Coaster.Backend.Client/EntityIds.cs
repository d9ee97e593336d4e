namespace Coaster.Backend;

/// <summary>The form of the backend's entity ids: what a ride id from outside the game must look like before it is sent.</summary>
public static class EntityIds
{
    public const int MaxLength = 64;

    /// <summary>
    /// ASCII letters, digits and dashes, 1 to 64 of them, starting with a letter or digit: the backend's own ids and the
    /// house rides' fixed ones (and never an option's name).
    /// </summary>
    public static bool IsWellFormed(string? id) =>
        id is { Length: > 0 and <= MaxLength } && char.IsAsciiLetterOrDigit(id[0]) && id.All(c => char.IsAsciiLetterOrDigit(c) || c == '-');
}
