namespace Coaster.Game.Framework;

/// <summary>A component that takes values pushed by a binding.</summary>
public interface IBindingReceiver
{
    void UpdateIntBindValue(int val);
    void UpdateFloatBindValue(float val);
    void UpdateStringBindValue(string val);
}
