/*
 * Gives tests a scenery whose id, bundle and added value they set through fields, while activation
 * and showing follow simple flags.
 */
using Coaster.Engine;
using Coaster.Game.Builder;

namespace Coaster.Tests.Builder.Document;

/// <summary>A scenery that names a bundle and adds value, as downloaded sceneries do; it has no objects.</summary>
internal sealed class BundledScenery : Behaviour, IScenery
{
    public string id = "";
    public string bundle = "";
    public int addedValue;
    private bool _active, _showing;

    public string GetId() => id;
    public void Active() => _active = true;
    /// <summary>
    /// Deactivating also hides, so a scenery activated again stays hidden until Show(true) is
    /// called once more.
    /// </summary>
    public void Deactivate() => _active = _showing = false;
    /// <summary>
    /// Showing takes effect only while active; an earlier call is lost, not remembered.
    /// </summary>
    public void Show(bool enabled) => _showing = _active && enabled;
    public bool IsActive() => _active;
    public bool IsShowing() => _showing;
    public string GetAssetBundleUrl() => bundle;
    public float GetRelativeGroundLevel() => 0f;
    public string[]? GetStandardPropIDs() => null;
    public string[]? GetExtensionPropIDs() => null;
    public int GetAddedValue() => addedValue;
    public int RequiredXp() => 0;
    public int UnlockPrice() => 0;
}
