namespace Coaster.Engine.UI;

/// <summary>Implemented by components that take the "Cancel" event from the event system.</summary>
public interface ICancelHandler : IEventSystemHandler
{
    void OnCancel(BaseEventData eventData);
}
