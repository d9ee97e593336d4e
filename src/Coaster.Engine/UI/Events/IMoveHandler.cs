namespace Coaster.Engine.UI;

/// <summary>Implemented by components that take the "Move" event from the event system.</summary>
public interface IMoveHandler : IEventSystemHandler
{
    void OnMove(AxisEventData eventData);
}
