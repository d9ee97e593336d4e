/*
 * Clicks, submits and assignments to isOn meet in Set, which asks the group whether switching off
 * is allowed, turns the other toggles off, and then updates the graphic and raises the event.
 */
namespace Coaster.Engine.UI;

/// <summary>An on/off switch with a check graphic; <see cref="SetIsOnWithoutNotify"/> changes it without raising its event.</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    public Graphic? graphic { get; set; }
    public EventList<bool> onValueChanged { get; set; } = new();

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            _group?.Unregister(this);
            _group = value;
            // Registration must come before the notification: the group then counts two toggles
            // on, so the other one is not refused as the last.
            _group?.Register(this);
            if (_isOn) _group?.NotifyToggleOn(this, true);
        }
    }

    public bool isOn { get => _isOn; set => Set(value, true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    internal void Set(bool value, bool notify)
    {
        if (_isOn == value) { UpdateGraphic(); return; }
        // Refuses to switch off the group's last active toggle, but only for notifying changes;
        // SetIsOnWithoutNotify gets past this.
        if (!value && _group is not null && !_group.allowSwitchOff && _group.IsOnlyOneOn(this) && notify) return;
        // Stored before the group is told, so the old toggle's nested Set sees two on and may
        // switch off. Its event fires before this one's.
        _isOn = value;
        if (value) _group?.NotifyToggleOn(this, notify);
        UpdateGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    private void UpdateGraphic() => graphic?.CrossFadeAlpha(_isOn ? 1f : 0f, 0f, true);

    protected internal override void Start()
    {
        UpdateGraphic();
        _group?.Register(this);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) InternalToggle();
    }

    public virtual void OnSubmit(BaseEventData eventData) => InternalToggle();

    private void InternalToggle()
    {
        if (!IsActive() || !IsInteractable()) return;
        isOn = !_isOn;
    }
}
