namespace Coaster.Engine.UI;

/// <summary>Finds the objects under a pointer for the event system.</summary>
public abstract class BaseRaycaster : UIBehaviour
{
    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList);
    public abstract Camera? eventCamera { get; }
    public virtual int sortOrderPriority => int.MinValue;

    internal override void InternalEnable() => UISystem.Current.Raycasters.Add(this);
    internal override void InternalDisable() => UISystem.CurrentOrNull?.Raycasters.Remove(this);
}
