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

    // Only the value of the check's type is read: checks run every frame.
    protected abstract int IntValue();
    protected abstract float FloatValue();
    protected abstract string StringValue();

    protected bool Matches() => valueType switch
    {
        ValueType.IntValue => Compare(IntValue().CompareTo(compareInt)),
        ValueType.FloatValue => Compare(FloatValue().CompareTo(compareFloat)),
        _ => stringType == StringCompareType.Equals ? string.Equals(StringValue(), compareString, StringComparison.Ordinal)
            : StringValue().Contains(compareString ?? "", StringComparison.Ordinal),
    };

    private bool Compare(int order) => numericType switch
    {
        NumericCompareType.GreaterThen => order > 0,
        NumericCompareType.SmallerThen => order < 0,
        _ => order == 0,
    };
}
