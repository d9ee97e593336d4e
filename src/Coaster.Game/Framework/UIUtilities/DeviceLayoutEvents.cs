using Coaster.Engine;

namespace Coaster.Game.Framework;

/// <summary>Adapts a layout to a display cut-out; no device reports one, so it leaves every layout as it is.</summary>
public sealed class DeviceLayoutEvents : Behaviour
{
    public EventList OnNotchDetected = new();
    public GameObject? notchContentArea;
    public GameObject? notchFiller;
    public float notchSizeShift = 50f;

    protected override void Start()
    {
        if (!UIUtil.HasNotch()) return;
        OnNotchDetected.Invoke();
        if (notchFiller != null) notchFiller.SetActive(true);
    }
}
