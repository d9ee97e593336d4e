using Coaster.Engine;

namespace Coaster.Game.Framework;

/// <summary>Compares a stored preference with a constant; a missing preference reads as 0, 0.0 or "".</summary>
public sealed class PrefsCheck : ValueCompareCheck
{
    public string key = "";

    protected override int IntValue() => Preferences.GetInt(key, 0);
    protected override float FloatValue() => Preferences.GetFloat(key, 0f);
    protected override string StringValue() => Preferences.GetString(key, "");

    public override void CheckCondition() => TriggerActivation(Matches());
}
