using Coaster.Engine;

namespace Coaster.Game.Framework;

/// <summary>Compares a stored preference with a constant; a missing preference reads as 0, 0.0 or "".</summary>
public sealed class PrefsCheck : ValueCompareCheck
{
    public string key = "";

    public override void CheckCondition() =>
        TriggerActivation(Matches(() => Preferences.GetInt(key, 0), () => Preferences.GetFloat(key, 0f), () => Preferences.GetString(key, "")));
}
