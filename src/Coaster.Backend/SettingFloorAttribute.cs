namespace Coaster.Backend;

/// <summary>The least value a setting may take; the server refuses to start below it.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class SettingFloorAttribute(long floor) : Attribute
{
    public long Floor { get; } = floor;
}
