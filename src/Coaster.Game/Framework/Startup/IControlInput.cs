namespace Coaster.Game.Framework;

/// <summary>What <see cref="QvApi.Input"/> answers: buttons and axes by action name, whichever device gives them.</summary>
public interface IControlInput
{
    bool GetButton(string name);
    bool GetButtonDown(string name);
    bool GetButtonUp(string name);
    float GetAxis(string name);
    bool WasControllerUsed();
    bool IsUsingMappedInput();
    string GetLabel(string labelTag);
}
