namespace Coaster.Game.VrInput;

/// <summary>Takes over input before the regular sources; the base answers nothing and lets the chain go on.</summary>
public class InputSupplier
{
    public virtual float GetAxis(string name) => 0f;
    public virtual bool GetButton(string name) => false;
    public virtual bool GetButtonUp(string name) => false;
    public virtual bool GetButtonDown(string name) => false;
    public virtual bool IsActive() => true;
    /// <summary>A false answer of an exclusive supplier ends the chain.</summary>
    public virtual bool IsExclusive() => false;
}
