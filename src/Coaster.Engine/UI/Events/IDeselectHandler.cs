namespace Coaster.Engine.UI;

/// <summary>Implemented by components that take the "Deselect" event from the event system.</summary>
public interface IDeselectHandler : IEventSystemHandler
{
    void OnDeselect(BaseEventData eventData);
}
