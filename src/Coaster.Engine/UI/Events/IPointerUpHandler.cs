namespace Coaster.Engine.UI;

/// <summary>Implemented by components that take the "PointerUp" event from the event system.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
