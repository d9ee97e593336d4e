using Coaster.Engine;

namespace Coaster.Game.Builder;

/// <summary>Choosing and showing the ride's scenery; the plain ground shows while no scenery does.</summary>
public sealed partial class BuilderManager
{
    // Set while falling back to the stock scenery, so a scene without one cannot recurse.
    private bool _fallingBack;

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

    public void ShowScenery(bool showOn)
    {
        if (ground != null) ground.SetActive(!showOn);
        _scenery?.Show(showOn);
    }

    public bool IsShowingScenery() => _scenery?.IsShowing() ?? false;

    public bool IsSceneryVisible() => IsShowingScenery();

    /// <summary>The bundle of the current scenery; "" when it needs none.</summary>
    public string GetSceneryAssetBundleUrl() => GetSceneryAssetBundleUrl(GetScenery());

    /// <summary>The bundle of the scenery with that id (ignoring case); "" when no scenery of the scene has it.</summary>
    public string GetSceneryAssetBundleUrl(string? sceneryId)
    {
        foreach (var scenery in _sceneries)
            if (scenery is not null && string.Equals(scenery.GetId(), sceneryId, StringComparison.OrdinalIgnoreCase)) return scenery.GetAssetBundleUrl();
        return "";
    }
}
