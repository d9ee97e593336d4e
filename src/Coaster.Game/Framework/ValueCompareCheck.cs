namespace Coaster.Game.Framework;

/// <summary>Base of the checks that compare a value (an int, a float or a text) with a constant.</summary>
public abstract class ValueCompareCheck : CheckBase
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

    /// <summary>The answer for a value of the check's type; only the value of that type is read.</summary>
    protected bool Matches(Func<int> intValue, Func<float> floatValue, Func<string> stringValue) => valueType switch
    {
        ValueType.IntValue => Compare(intValue().CompareTo(compareInt)),
        ValueType.FloatValue => Compare(floatValue().CompareTo(compareFloat)),
        _ => stringType == StringCompareType.Equals ? string.Equals(stringValue(), compareString, StringComparison.Ordinal)
            : stringValue().Contains(compareString ?? "", StringComparison.Ordinal),
    };

    private bool Compare(int order) => numericType switch
    {
        NumericCompareType.GreaterThen => order > 0,
        NumericCompareType.SmallerThen => order < 0,
        _ => order == 0,
    };
}
