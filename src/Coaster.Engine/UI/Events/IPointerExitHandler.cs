namespace Coaster.Engine.UI;

/// <summary>Implemented by components that take the "PointerExit" event from the event system.</summary>
public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}
