/*
 * Picks one of three child variants by PerformanceSettings.group when it starts. A test that ends
 * later changes nothing here until UpdatePerformanceAvailability is called again.
 */
using Coaster.Engine;
using PerformanceGroup = Coaster.Game.Framework.PerformanceSettings.PerformanceGroup;

namespace Coaster.Game.Framework;

/// <summary>Shows the variant of an object for the device's performance group, or hides the object when it has none.</summary>
public sealed class PerformanceObject : Behaviour
{
    public bool availableHighEnd = true;
    public GameObject? rootHighEnd;
    public bool availableMedium = true;
    public GameObject? rootMedium;
    public bool availableLowEnd = true;
    public GameObject? rootLowEnd;

    protected override void Start() => UpdatePerformanceAvailability();

    public void UpdatePerformanceAvailability()
    {
        // All variants go off before one comes on, so two groups may share the same root.
        foreach (var root in new[] { rootHighEnd, rootMedium, rootLowEnd })
            if (root != null) root.SetActive(false);
        var (available, variant) = PerformanceSettings.group switch
        {
            PerformanceGroup.LowEnd => (availableLowEnd, rootLowEnd),
            PerformanceGroup.Medium => (availableMedium, rootMedium),
            _ => (availableHighEnd, rootHighEnd),
        };
        // The flag decides whether the whole object hides; an available group with no root just
        // shows no variant. A later call does not switch the object back on.
        if (!available) gameObject.SetActive(false);
        else if (variant != null) variant.SetActive(true);
    }
}
