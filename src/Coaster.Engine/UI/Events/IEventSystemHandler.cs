namespace Coaster.Engine.UI;

/// <summary>Marks the interfaces through which the event system delivers UI events.</summary>
public interface IEventSystemHandler
{
}
