namespace Coaster.Game.Framework;

/// <summary>What the entry object does once start-up is over.</summary>
public enum ActionReady
{
    Nothing = 0,
    LoadScene = 1,
    ActiveObject = 2,
}
