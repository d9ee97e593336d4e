using Coaster.Engine;

namespace Coaster.Game.Framework;

/// <summary>Compares a stored preference with a constant; a missing preference reads as 0, 0.0 or "".</summary>
public sealed class PrefsCheck : CheckBase
{
    public enum ValueType { IntValue = 0, FloatValue = 1, StringValue = 2 }
    public enum NumericCompareType { Equals = 0, GreaterThen = 1, SmallerThen = 2 }
    public enum StringCompareType { Equals = 0, Contains = 1 }

    public ValueType valueType = ValueType.IntValue;
    public NumericCompareType numericType = NumericCompareType.Equals;
    public StringCompareType stringType = StringCompareType.Equals;
    public int compareInt;
    public float compareFloat;
    public string compareString = "";
    public string key = "";

    public override void CheckCondition()
    {
        TriggerActivation(valueType switch
        {
            ValueType.IntValue => Compare(Preferences.GetInt(key, 0).CompareTo(compareInt)),
            ValueType.FloatValue => Compare(Preferences.GetFloat(key, 0f).CompareTo(compareFloat)),
            _ => stringType == StringCompareType.Equals ? string.Equals(Preferences.GetString(key, ""), compareString, StringComparison.Ordinal)
                : Preferences.GetString(key, "").Contains(compareString ?? "", StringComparison.Ordinal),
        });
    }

    private bool Compare(int order) => numericType switch
    {
        NumericCompareType.GreaterThen => order > 0,
        NumericCompareType.SmallerThen => order < 0,
        _ => order == 0,
    };
}
