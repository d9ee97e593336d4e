/*
 * Makes and removes one location object and applies its look through SceneryManager. Active
 * instantiates the location, Show puts it at ground level and sets or reverts the lighting, and
 * Deactivate reverts and destroys it. The state is held in _root: while it is null, Show and
 * Deactivate do nothing. A bundled location needs its bundle loaded through SceneryAssetLoader
 * before Active is called.
 */
using Coaster.Engine;

namespace Coaster.Game.Builder;

/// <summary>A location from a bundle ("scenery_" + id) or a built-in folder, with its own light, ambient colour and far clip while shown.</summary>
public sealed class ComplexScenery : Behaviour, IScenery
{
    public string id = "";
    public int addedValue = 10000;
    public int requiredXp;
    public int unlockPrice = 50;
    public bool isAssetBundle = true;
    public string assetBundle = "";
    public string locationObjectId = "";
    public string[] standardProps = Array.Empty<string>();
    public string[] extendedProps = Array.Empty<string>();
    public float relativeGroundLevel;
    public bool customLighting;
    public Color ambientLight = new(0f, 0f, 0f, 1f);
    public float camClipDistance = 1000f;

    private GameObject? _root;
    public BuilderContext? context;

    private BuilderManager? Bm => context?.Builder;
    private SceneryManager? Sm => context?.Scenery;

    protected override void Awake() => Name();

    protected override void Start() => Name();

    // The builder may ask for the bundle before this component has started.
    private void Name()
    {
        if (string.IsNullOrEmpty(id)) id = gameObject.name.ToLowerInvariant();
        // Worked out again on both passes, so a value put in assetBundle beforehand is
        // overwritten. Id "forest" gives "scenery_forest", or "Resources/SceneryLocations/forest/"
        // when isAssetBundle is false.
        assetBundle = isAssetBundle ? "scenery_" + id : SceneryAssetLoader.ResourcesPrefix + "SceneryLocations/" + id + "/";
        locationObjectId = id;
    }

    public GameObject? Location => _root;

    public string GetId() => id;

    public void Active()
    {
        if (_root != null) return;
        // Stays null when the loader refuses the name or finds no object; IsActive then answers
        // false and a later call tries again.
        _root = SceneryAssetLoader.InstantiateScenery(assetBundle, locationObjectId, Vector3.zero);
    }

    public void Deactivate()
    {
        if (_root == null) return;
        Sm?.Revert();
        Destroy(_root);
        _root = null;
    }

    public void Show(bool enabled)
    {
        if (_root == null) return;
        if (enabled)
        {
            // The builder's ground alone; relativeGroundLevel reaches the props through
            // SceneryManager.GetGroundLevel instead.
            _root.transform.position = new Vector3(0f, Bm is { } bm ? bm.GetGroundLevel() : 0f, 0f);
            if (Sm is { } sm)
            {
                // These setters mark the manager dirty, which is what lets Revert undo them on
                // hiding.
                if (customLighting) sm.EnableStockLight(false);
                sm.SetAmbientLight(ambientLight);
                sm.SetCamClipDistance(camClipDistance);
            }
            _root.SetActive(true);
        }
        else
        {
            Sm?.Revert();
            _root.SetActive(false);
        }
    }

    public bool IsActive() => _root != null;
    public bool IsShowing() => _root != null && _root.activeSelf;
    public string GetAssetBundleUrl() => assetBundle;
    public float GetRelativeGroundLevel() => relativeGroundLevel;
    public string[]? GetStandardPropIDs() => standardProps;
    public string[]? GetExtensionPropIDs() => extendedProps;
    public int GetAddedValue() => addedValue;
    public int RequiredXp() => requiredXp;
    public int UnlockPrice() => unlockPrice;
}
