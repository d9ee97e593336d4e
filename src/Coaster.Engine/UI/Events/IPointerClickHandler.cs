namespace Coaster.Engine.UI;

/// <summary>Implemented by components that take the "PointerClick" event from the event system.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
