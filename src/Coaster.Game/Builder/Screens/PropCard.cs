/*
 * Shows the title and price of one prop, with one set of controls for a prop just added and
 * another for one already on the ride. Both ways of opening go through Activate, which records the
 * prop and its index. The click handlers pass these to the builder's UI through the context, then
 * close the panel. Awake closes it too, so it starts hidden.
 */
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Framework;
using Coaster.Game.Online;

namespace Coaster.Game.Builder;

/// <summary>The panel of an inspected prop: confirm or cancel a new one, close or remove one of the ride's.</summary>
public sealed class UIObjectInspector : Behaviour
{
    public GameObject? rootUI, rootNew, rootExisting;
    public Text? txtTitle, txtPrice;
    public GameObject[] disableWhenActive = [];
    public BuilderContext? context;

    private WUXO_CONTENT_PROP? _prop;
    private int _propIndex;

    public WUXO_CONTENT_PROP? GetProp() => _prop;
    public int GetPropIndex() => _propIndex;

    protected override void Awake() => Close();

    public void Close()
    {
        rootNew?.SetActive(false);
        rootUI?.SetActive(false);
        rootExisting?.SetActive(false);
        foreach (var go in disableWhenActive)
            if (go != null) go.SetActive(true);
        // The click handlers test this field, so a click after closing confirms or removes
        // nothing. The index can't serve as that test, since 0 is also a real prop.
        _prop = null;
        _propIndex = 0;
    }

    public void ActivateForNew(int propIndex) => Activate(propIndex, true);
    public void ActivateForExisting(int propIndex) => Activate(propIndex, false);

    private void Activate(int propIndex, bool isNew)
    {
        var props = context?.Builder?.GetPropConfigs();
        // An index outside the ride's props opens nothing, so nothing can be confirmed or removed through it.
        if (props == null || propIndex < 0 || propIndex >= props.Count)
        {
            Close();
            return;
        }
        _prop = props[propIndex];
        _propIndex = propIndex;
        if (txtTitle != null) txtTitle.text = _prop.title;
        if (txtPrice != null) txtPrice.text = "$ " + FormatUtil.FormatNumber(_prop.price);
        rootNew?.SetActive(isNew);
        rootExisting?.SetActive(!isNew);
        rootUI?.SetActive(true);
        foreach (var go in disableWhenActive)
            if (go != null) go.SetActive(false);
    }

    public void ClickConfirm()
    {
        if (_prop != null) context?.Ui?.OnClickConfirmProp(_prop);
        Close();
    }

    public void ClickDone()
    {
        context?.Ui?.OnClickCloseInspector();
        Close();
    }

    public void ClickCancel()
    {
        // The new prop is already in the ride's list, so cancelling has to remove it by index;
        // true also brings the prop picker back.
        if (_prop != null) context?.Ui?.OnClickRemoveProp(_propIndex, true);
        Close();
    }

    public void ClickRemove()
    {
        if (_prop != null) context?.Ui?.OnClickRemoveProp(_propIndex, false);
        Close();
    }
}
