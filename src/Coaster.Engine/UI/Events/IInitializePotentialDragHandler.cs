namespace Coaster.Engine.UI;

/// <summary>Implemented by components that take the "InitializePotentialDrag" event from the event system.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
