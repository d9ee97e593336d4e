namespace Coaster.Engine.UI;

/// <summary>Fades a UI subtree and switches its interaction and ray-cast blocking together.</summary>
public sealed class CanvasGroup : Toggleable
{
    public float alpha { get; set; } = 1f;
    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;
    public bool ignoreParentGroups { get; set; }
}
