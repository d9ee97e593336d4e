namespace Coaster.Engine.UI;

/// <summary>Implemented by components that take the "EndDrag" event from the event system.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
