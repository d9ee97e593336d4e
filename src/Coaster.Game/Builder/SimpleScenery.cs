/*
 * Keeps its whole state in two instance fields: Active fills them from the templates, Deactivate
 * destroys and clears them, and either one being set counts as active. Show does nothing before
 * Active has made something, so it must come after it. While the scenery shows, Update runs Follow
 * to keep both instances at the builder's ground level.
 */
using Coaster.Engine;

namespace Coaster.Game.Builder;

/// <summary>A scenery of two templates, a model and its ground, made as children of this object; the model follows the cart.</summary>
public sealed class SimpleScenery : Behaviour, IScenery
{
    public string id = "";
    public GameObject? sceneryTemplateObject;
    public GameObject? groundTemplateObject;
    private GameObject? _sceneryInstance;
    private GameObject? _ground;
    public BuilderContext? context;

    protected override void Start()
    {
        if (string.IsNullOrEmpty(id)) id = gameObject.name.ToLowerInvariant();
    }

    /// <summary>
    /// Repeats the fallback of Start, so the id is right even when asked for before Start has run.
    /// </summary>
    public string GetId() => string.IsNullOrEmpty(id) ? gameObject.name.ToLowerInvariant() : id;

    public void Active()
    {
        // A second call would overwrite the fields and leave the first pair in the scene with
        // nothing to remove it.
        if (IsActive()) return;
        if (sceneryTemplateObject != null) _sceneryInstance = Instantiate(sceneryTemplateObject, transform);
        if (groundTemplateObject != null) _ground = Instantiate(groundTemplateObject, transform);
    }

    public void Deactivate()
    {
        if (!IsActive()) return;
        if (_sceneryInstance != null) Destroy(_sceneryInstance);
        if (_ground != null) Destroy(_ground);
        _sceneryInstance = _ground = null;
    }

    public void Show(bool enabled)
    {
        if (!IsActive()) return;
        if (_sceneryInstance != null) _sceneryInstance.SetActive(enabled);
        if (_ground != null) _ground.SetActive(enabled);
        // Update skips hidden scenery, so its position may be stale; this places it at once.
        if (enabled) Follow();
    }

    public bool IsActive() => _sceneryInstance != null || _ground != null;

    /// <summary>
    /// The ground decides when there is one; otherwise IsActive guarantees the model exists.
    /// </summary>
    public bool IsShowing() => IsActive() && (_ground != null ? _ground.activeSelf : _sceneryInstance!.activeSelf);

    public string GetAssetBundleUrl() => "";
    public float GetRelativeGroundLevel() => 0f;
    public string[]? GetStandardPropIDs() => null;
    public string[]? GetExtensionPropIDs() => null;
    public int GetAddedValue() => 0;
    public int RequiredXp() => 0;
    public int UnlockPrice() => 0;

    /// <summary>The created model, none while inactive.</summary>
    public GameObject? SceneryInstance => _sceneryInstance;
    public GameObject? GroundInstance => _ground;

    protected override void Update()
    {
        if (IsShowing()) Follow();
    }

    private void Follow()
    {
        float level = context?.Builder is { } bm ? bm.GetGroundLevel() : 0f;
        if (_sceneryInstance != null && context?.Cart is { } cart)
        {
            var c = cart.transform.position;
            // Only x and z come from the cart: a cart at (12, 8, 40) over level -2 puts the model
            // at (12, -2, 40).
            _sceneryInstance.transform.position = new Vector3(c.x, level, c.z);
        }
        if (_ground != null) _ground.transform.position = new Vector3(0f, level, 0f);
    }
}
