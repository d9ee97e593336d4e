namespace Coaster.Engine.UI;

/// <summary>Implemented by components that take the "UpdateSelected" event from the event system.</summary>
public interface IUpdateSelectedHandler : IEventSystemHandler
{
    void OnUpdateSelected(BaseEventData eventData);
}
