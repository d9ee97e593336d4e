using Coaster.Engine;

namespace Coaster.Game.Shell;

/// <summary>Draws its object's mesh in sorting order 8, over the scenery around it.</summary>
public sealed class ChangeSortingOrder : Behaviour
{
    public const int SortingOrder = 8;

    protected override void Start()
    {
        var r = GetComponent<MeshRenderer>();
        if (r != null) r!.sortingOrder = SortingOrder;
    }
}
