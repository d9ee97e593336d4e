namespace Coaster.Engine.UI;

/// <summary>Implemented by components that take the "Select" event from the event system.</summary>
public interface ISelectHandler : IEventSystemHandler
{
    void OnSelect(BaseEventData eventData);
}
