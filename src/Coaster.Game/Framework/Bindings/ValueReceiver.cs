using System.Globalization;
using Coaster.Engine;

namespace Coaster.Game.Framework;

/// <summary>Holds the latest bound value in all three forms for other scene components to read.</summary>
public sealed class ValueReceiver : Behaviour, IBindingReceiver
{
    public float floatVal;
    public int intValue;
    public string stringValue = "";

    public void UpdateIntBindValue(int val)
    {
        intValue = val;
        floatVal = val;
        stringValue = val.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateFloatBindValue(float val)
    {
        floatVal = val;
        intValue = (int)MathF.Truncate(val);
        stringValue = val.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateStringBindValue(string val) => stringValue = val ?? "";
}
