using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Game.Framework;

/// <summary>Puts the latest bound number into the scrollbar on its object, as its size or its value.</summary>
public sealed class ScrollbarBindReceiver : Behaviour, IBindingReceiver
{
    public bool applyValueToSize;

    public void UpdateIntBindValue(int val) => Apply(val);
    public void UpdateFloatBindValue(float val) => Apply(val);
    public void UpdateStringBindValue(string val) { }

    private void Apply(float v)
    {
        var bar = GetComponent<Scrollbar>();
        if (bar == null) return;
        if (applyValueToSize) bar.size = v;
        else bar.value = v;
    }
}
