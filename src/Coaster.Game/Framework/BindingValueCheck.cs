/*
 * Stores values pushed through the binding methods and, when CheckCondition is called, passes the
 * result of one comparison to TriggerActivation. The public settings choose the value type and the
 * comparison; a push alone triggers nothing.
 */
using Coaster.Engine;

namespace Coaster.Game.Framework;

/// <summary>Compares the latest bound value with a constant; no answer until a value has arrived.</summary>
public sealed class BindingValueCheck : CheckBase, IBindingReceiver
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

    public int bindInt;
    public float bindFloat;
    public string bindString = "";
    /// <summary>
    /// Set by a push of any type, while the check reads only the field that valueType selects, so
    /// the source has to push that type.
    /// </summary>
    private bool _received;

    public void UpdateIntBindValue(int val) { bindInt = val; _received = true; }
    public void UpdateFloatBindValue(float val) { bindFloat = val; _received = true; }
    public void UpdateStringBindValue(string val) { bindString = val ?? ""; _received = true; }

    public override void CheckCondition()
    {
        if (!_received) return;
        TriggerActivation(valueType switch
        {
            ValueType.IntValue => Compare(bindInt.CompareTo(compareInt)),
            ValueType.FloatValue => Compare(bindFloat.CompareTo(compareFloat)),
            _ => stringType == StringCompareType.Equals ? string.Equals(bindString, compareString, StringComparison.Ordinal)
                : bindString.Contains(compareString ?? "", StringComparison.Ordinal),
        });
    }

    /// <summary>
    /// Takes the sign of CompareTo, bound value first: 7 against 5 is positive and satisfies
    /// GreaterThen. Floats are equal only when they match exactly, with no tolerance.
    /// </summary>
    private bool Compare(int order) => numericType switch
    {
        NumericCompareType.GreaterThen => order > 0,
        NumericCompareType.SmallerThen => order < 0,
        _ => order == 0,
    };
}
