using Coaster.Engine;
using Coaster.Game.Online;

namespace Coaster.Game.Builder;

/// <summary>Choosing and showing the ride's scenery, the ride's props with their cash reservations, and the bundles a ride needs.</summary>
public sealed partial class BuilderManager
{
    public const string PropsReducedLog = "@@@@@@@@PROPS LOADEDING... ";

    // Set while falling back to the stock scenery, so a scene without one cannot recurse.
    private bool _fallingBack;
    private SceneryManager? Sm => context?.Scenery;

    /// <summary>Chooses the scenery with that id (ignoring case), creating it and removing the others; an unknown id falls back to "_stock" once.</summary>
    public void SetScenery(string sceneryId)
    {
        var wanted = (sceneryId ?? "").ToLowerInvariant();
        bool matched = false;
        foreach (var scenery in _sceneries)
        {
            if (scenery is null) continue;
            if (scenery.GetId().ToLowerInvariant() == wanted)
            {
                matched = true;
                _scenery = scenery;
                if (!scenery.IsActive()) scenery.Active();
            }
            else if (scenery.IsActive()) scenery.Deactivate();
        }
        _isDirty = true;
        if (matched) return;
        if (_fallingBack || wanted == StockSceneryId)
        {
            Debug.LogError("[wux] the scene has no \"" + StockSceneryId + "\" scenery; the ride stands without one");
            _scenery = null;
            return;
        }
        _fallingBack = true;
        try { SetScenery(StockSceneryId); }
        finally { _fallingBack = false; }
    }

    public string GetScenery() => _scenery?.GetId() ?? StockSceneryId;

    public IScenery? GetSceneryObject() => _scenery;

    public IReadOnlyList<IScenery?> GetSceneries() => _sceneries;

    public void ShowScenery(bool showOn)
    {
        if (ground != null) ground.SetActive(!showOn);
        if (_scenery is null) return;
        _scenery.Show(showOn);
        if (Sm is not { } sm) return;
        if (showOn) sm.SceneryActivated(_scenery, props);
        else sm.SceneryDeactived(_scenery);
    }

    public void RefreshScenery()
    {
        if (_scenery is not null && _scenery.IsShowing()) Sm?.SceneryActivated(_scenery, props);
    }

    public bool IsShowingScenery() => _scenery?.IsShowing() ?? false;

    public bool IsSceneryVisible() => IsShowingScenery();

    private IScenery? FindScenery(string sceneryId) =>
        _sceneries.FirstOrDefault(s => s is not null && string.Equals(s.GetId(), sceneryId, StringComparison.OrdinalIgnoreCase));

    public string GetSceneryAssetBundleUrl() => GetSceneryAssetBundleUrl(GetScenery());

    public string GetSceneryAssetBundleUrl(string sceneryId) => FindScenery(sceneryId)?.GetAssetBundleUrl() ?? "";

    public int GetSceneryRequiredXp(string sceneryId) => FindScenery(sceneryId)?.RequiredXp() ?? 0;

    public int GetSceneryUnlockPrice(string sceneryId) => FindScenery(sceneryId)?.UnlockPrice() ?? 0;

    /// <summary>The placed instance of the ride's prop at that index; none when it could not be made.</summary>
    public SceneryProp? GetPropInstance(int configIndex) => Sm?.FindPropInstance(configIndex);
}
