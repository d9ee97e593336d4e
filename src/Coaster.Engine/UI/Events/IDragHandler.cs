namespace Coaster.Engine.UI;

/// <summary>Implemented by components that take the "Drag" event from the event system.</summary>
public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
