namespace Coaster.Engine.UI;

/// <summary>Implemented by components that take the "Drop" event from the event system.</summary>
public interface IDropHandler : IEventSystemHandler
{
    void OnDrop(PointerEventData eventData);
}
