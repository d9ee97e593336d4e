using Coaster.Engine;

namespace Coaster.Game.Builder;

/// <summary>Alternative scenery pieces of which only those with free space stay: the first (KeepFirst) or every one (KeepAll).</summary>
public class DynamicScenery : Behaviour
{
    public const string NoColliderWarning = "DynamicScenery item without collider";

    public bool placeBeforeProps = true;
    public DynamicSceneryMode mode;
    public GameObject[] sceneryItems = Array.Empty<GameObject>();

    protected override void Awake()
    {
        if (sceneryItems.Length == 0) sceneryItems = [gameObject];
    }

    /// <summary>Shows the items that fit and answers their colliders for committing; a hidden item stays hidden.</summary>
    public virtual List<Collider> OnPlacement(SceneryManager sm)
    {
        var result = new List<Collider>();
        for (int i = 0; i < sceneryItems.Length; i++)
        {
            var item = sceneryItems[i];
            if (item == null) continue;
            var collider = item.GetComponent<Collider>();
            if (collider == null)
            {
                item.SetActive(false);
                Debug.LogWarning(NoColliderWarning);
                continue;
            }
            if (sm.CheckSpaceAvailable(collider.bounds, false))
            {
                item.SetActive(true);
                result.Add(collider);
                if (mode == DynamicSceneryMode.KeepFirst)
                {
                    for (int j = i + 1; j < sceneryItems.Length; j++)
                        if (sceneryItems[j] != null) sceneryItems[j].SetActive(false);
                    break;
                }
            }
            else item.SetActive(false);
        }
        return result;
    }
}
