namespace Coaster.Game.Builder;

/// <summary>The surroundings a ride stands in: created, shown and hidden by the builder.</summary>
public interface IScenery
{
    /// <summary>Compared without regard to case.</summary>
    string GetId();
    /// <summary>Creates the scenery's objects when they do not exist yet.</summary>
    void Active();
    void Deactivate();
    void Show(bool enabled);
    bool IsActive();
    bool IsShowing();
    /// <summary>The bundle that holds the scenery; empty when none is needed.</summary>
    string GetAssetBundleUrl();
    float GetRelativeGroundLevel();
    string[]? GetStandardPropIDs();
    string[]? GetExtensionPropIDs();
    int GetAddedValue();
    int RequiredXp();
    int UnlockPrice();
}
