namespace Coaster.Engine.UI;

/// <summary>Base of the UI toolkit's components.</summary>
public abstract class UIBehaviour : Behaviour
{
    private RectTransform? _rt;

    public RectTransform rectTransform => _rt is not null && !_rt._destroyed ? _rt : _rt = RectTransform.Of(gameObject);

    /// <summary>Active in the hierarchy and enabled.</summary>
    public virtual bool IsActive() => isActiveAndEnabled;

    internal override void InternalAwake()
    {
        base.InternalAwake();
        _ = rectTransform;
    }
}
