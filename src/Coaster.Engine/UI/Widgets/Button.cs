namespace Coaster.Engine.UI;

/// <summary>A pressable button: its click event runs on a click over it or on submit while it is selected.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public EventList onClick { get; set; } = new();

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Canvas.NoticeButton(this);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        Press();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Press();

    private void Press()
    {
        if (!IsActive() || !IsInteractable()) return;
        onClick.Invoke();
    }
}
