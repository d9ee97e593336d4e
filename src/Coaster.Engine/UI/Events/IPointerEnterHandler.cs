namespace Coaster.Engine.UI;

/// <summary>Implemented by components that take the "PointerEnter" event from the event system.</summary>
public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
