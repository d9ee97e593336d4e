using Coaster.Engine;

namespace Coaster.Game.Framework;

/// <summary>Base of scene code that publishes values to bound objects once per frame.</summary>
public abstract class BindSourceBase : Behaviour
{
    public virtual void UpdateBindValues() { }

    protected override void Update() => UpdateBindValues();

    protected void UpdateBindValue(float val, GameObject bindWith) => BindingUtil.UpdateBindValue(val, bindWith);
    protected void UpdateBindValue(int val, GameObject bindWith) => BindingUtil.UpdateBindValue(val, bindWith);
    protected void UpdateBindValue(string val, GameObject bindWith) => BindingUtil.UpdateBindValue(val, bindWith);
}
