namespace Coaster.Engine;

/// <summary>Where a script's pointer goes: a named UI element's centre, or a point in window pixels from the top-left.</summary>
public readonly record struct InputTarget(string? ElementName, Vector2 Point)
{
    public static InputTarget Element(string name) => new(name, Vector2.zero);
    public static InputTarget At(float x, float y) => new(null, new Vector2(x, y));

    public override string ToString() => ElementName ?? FormattableString.Invariant($"{Point.x},{Point.y}");
}
