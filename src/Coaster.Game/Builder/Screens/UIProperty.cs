/*
 * Init ties the slider to one property, or hides it when given null, and OnValueChanged writes the
 * slider's position to the piece held by the property bound last.
 */
using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Game.Builder;

/// <summary>The slider of one piece property (0..1); binding shows the value and applies it once.</summary>
public sealed class UIProperty : Behaviour
{
    public static readonly Color PreviewHandle = new(1f, 0.92156863f, 0.015686275f, 1f);
    public static readonly Color PlainHandle = new(0.28627452f, 0.7490196f, 0.9372549f, 1f);

    public Text? propertyName;
    public Slider? slider;
    public Image? handle;
#pragma warning disable IDE1006 // named as the builder's design names it
    public bool ignoreEvent;
#pragma warning restore IDE1006

    private TrackTemplateProperty? _ttp;

    public TrackTemplateProperty? GetProperty() => _ttp;

    public void Init(TrackTemplateProperty? ttp)
    {
        _ttp = ttp;
        if (ttp == null)
        {
            slider?.gameObject.SetActive(false);
            return;
        }
        slider?.gameObject.SetActive(true);
        if (propertyName != null) propertyName.text = ttp.displayName;
        float value = ttp.instance?.GetPropertyValue(ttp) ?? -1f;
        // A negative value, including the -1 used when the property has no instance, gives way to
        // the default: -1 with a default of 0.5 shows 0.5, while a stored 0 stays 0.
        if (value < 0f) value = ttp.defaultValue;
        if (handle != null) handle.color = ttp.previewMode ? PreviewHandle : PlainHandle;
        ignoreEvent = true;
        slider?.SetValueWithoutNotify(value);
        ignoreEvent = false;
        // Must follow the lowering of ignoreEvent, or the call would return early and a default
        // shown here would not reach the piece.
        OnValueChanged();
    }

    public void OnValueChanged()
    {
        if (ignoreEvent || _ttp?.instance is not { } piece || slider == null) return;
        piece.SetProperty(_ttp, slider.value);
    }
}
