namespace Coaster.Game.Builder;

/// <summary>One tutorial step's gate: the button it waits for, and an optional second key.</summary>
public sealed class TutorialStepData
{
    public string buttonName = "";
    public string id = "";
}
