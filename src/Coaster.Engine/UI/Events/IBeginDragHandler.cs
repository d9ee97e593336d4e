namespace Coaster.Engine.UI;

/// <summary>Implemented by components that take the "BeginDrag" event from the event system.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
