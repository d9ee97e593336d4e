namespace Coaster.Game.Framework;

/// <summary>One topic the user is asked to consent to.</summary>
public sealed class ConsentTopic
{
    public string topicId = "";
    /// <summary>The game cannot be used without consent to it.</summary>
    public bool required;
    public string title = "";
    /// <summary>The text of the topic's row in the detailed panel.</summary>
    public string description = "";
}
