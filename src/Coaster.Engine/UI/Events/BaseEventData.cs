namespace Coaster.Engine.UI;

/// <summary>An event on its way through the UI: the event system it belongs to and whether a handler used it.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem eventSystem) => this.eventSystem = eventSystem;

    public EventSystem eventSystem { get; }
    public bool used { get; private set; }
    public GameObject? selectedObject { get => eventSystem.currentSelectedGameObject; set => eventSystem.SetSelectedGameObject(value, this); }
    public BaseInputModule? currentInputModule => eventSystem.currentInputModule;

    public void Use() => used = true;
    public void Reset() => used = false;
}
