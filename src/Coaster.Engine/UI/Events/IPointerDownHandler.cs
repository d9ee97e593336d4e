namespace Coaster.Engine.UI;

/// <summary>Implemented by components that take the "PointerDown" event from the event system.</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
