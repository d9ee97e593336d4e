/*
 * Toggles register themselves and call NotifyToggleOn when they turn on, and the group answers by
 * calling Set(false) on the others.
 */
namespace Coaster.Engine.UI;

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : UIBehaviour
{
    private readonly List<Toggle> _toggles = new();

    public bool allowSwitchOff { get; set; }

    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal bool IsOnlyOneOn(Toggle t) => _toggles.Count(x => x.isOn) == 1 && t.isOn;

    internal void NotifyToggleOn(Toggle on, bool notify)
    {
        // Iterates over a copy, because event handlers may register or remove toggles.
        foreach (var t in _toggles.ToArray())
            if (t != on && t.isOn) t.Set(false, notify);
    }

    public bool AnyTogglesOn() => _toggles.Any(t => t.isOn);
    /// <summary>
    /// Evaluated lazily on the live list, so copy it before changing the membership.
    /// </summary>
    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.isOn);
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool old = allowSwitchOff;
        // Lifted for the loop; otherwise a notifying Set would refuse the last active toggle.
        allowSwitchOff = true;
        foreach (var t in _toggles.ToArray()) t.Set(false, sendCallback);
        allowSwitchOff = old;
    }
}
