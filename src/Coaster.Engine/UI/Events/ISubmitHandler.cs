namespace Coaster.Engine.UI;

/// <summary>Implemented by components that take the "Submit" event from the event system.</summary>
public interface ISubmitHandler : IEventSystemHandler
{
    void OnSubmit(BaseEventData eventData);
}
