namespace Coaster.Engine.UI;

/// <summary>Implemented by components that take the "Scroll" event from the event system.</summary>
public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}
