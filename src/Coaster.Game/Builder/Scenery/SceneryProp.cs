using Coaster.Engine;

namespace Coaster.Game.Builder;

/// <summary>A placeable prop: its collision volumes, how it falls back when its placement finds no room, and where the inspection camera looks.</summary>
public sealed class SceneryProp : Behaviour
{
    public const int FallBackPasses = 9;
    public const int FallBackTries = 50;

    public bool ignoreTrackCollision;
    public List<Collider> colliders = new();
    public bool fallBackPositioning = true;
    public float fallBackHeight;
    public GameObject? lookAt;
    public float camDistance = 20f;
    public float camHeightOffset = 20f;

    protected override void Awake()
    {
        if (lookAt == null) lookAt = gameObject;
    }

    public List<Collider> GetColliders()
    {
        if (colliders.Count == 0 && GetComponent<Collider>() is { } own) colliders.Add(own);
        return colliders;
    }

    /// <summary>Places the prop through its strategy, then the random fallback; a prop that finds no room is hidden.</summary>
    public List<Collider>? OnPlacement(SceneryManager sm)
    {
        var strategy = GetComponent<PropPlacement>();
        if (strategy == null)
        {
            Debug.LogWarning(gameObject.name + " has no PropPlacement component");
            gameObject.SetActive(false);
            return null;
        }
        if (strategy.OnPlacement(sm, this) is { } placed) return placed;
        if (fallBackPositioning && FallBackPlacement(sm) is { } fallback) return fallback;
        gameObject.SetActive(false);
        return null;
    }

    /// <summary>Random spots on the ground in growing squares of positive x and z: 50 tries in each of nine passes.</summary>
    public List<Collider>? FallBackPlacement(SceneryManager sm)
    {
        for (int k = 0; k < FallBackPasses; k++)
        {
            int bound = 100 * k + 50;
            for (int t = 0; t < FallBackTries; t++)
            {
                int x = GameRandom.Range(5, bound);
                int z = GameRandom.Range(5, bound);
                transform.position = new Vector3(x, sm.GetGroundLevel() + fallBackHeight, z);
                if (sm.CheckSpaceAvailable(this)) return GetColliders();
            }
        }
        return null;
    }

    public void OnAnimate(SceneryManager sm)
    {
        if (GetComponent<PropBehaviour>() is { } behaviour) StartCoroutine(behaviour.OnAnimate(sm, this));
    }
}
