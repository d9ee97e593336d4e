/*
 * Incoming bound values are stored and compared only when CheckCondition runs, so an update
 * triggers no action by itself. A check that runs just once therefore needs its value before that
 * run.
 */
namespace Coaster.Game.Framework;

/// <summary>Compares the latest bound value with a constant; no answer until a value has arrived.</summary>
public sealed class BindingValueCheck : ValueCompareCheck, IBindingReceiver
{
    public int bindInt;
    public float bindFloat;
    public string bindString = "";
    /// <summary>
    /// One flag serves the three types: an int arriving also lets a float comparison answer.
    /// </summary>
    private bool _received;

    public void UpdateIntBindValue(int val) { bindInt = val; _received = true; }
    public void UpdateFloatBindValue(float val) { bindFloat = val; _received = true; }
    public void UpdateStringBindValue(string val) { bindString = val ?? ""; _received = true; }

    protected override int IntValue() => bindInt;
    protected override float FloatValue() => bindFloat;
    protected override string StringValue() => bindString;

    public override void CheckCondition()
    {
        if (!_received) return;
        TriggerActivation(Matches());
    }
}
