namespace Coaster.Game.VrInput;

/// <summary>The override supplier for a VR runtime the profile can name but the game does not drive: neutral answers.</summary>
public sealed class DaydreamInputSupplier : InputSupplier
{
    public override float GetAxis(string name) => 0f;
    public override bool GetButton(string name) => false;
    public override bool GetButtonUp(string name) => false;
    public override bool GetButtonDown(string name) => false;
}
