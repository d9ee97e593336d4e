namespace Coaster.Engine;

/// <summary>
/// Keeps the view volumes of the cameras that drew last frame, so code can ask whether a renderer
/// is in view of some camera (<see cref="Renderer.isVisible"/>), with or without a window.
/// </summary>
public sealed class VisibilitySystem : EngineSystem
{
    private readonly Engine _engine;
    private List<CameraFrustum> _frustums = new();
    private List<CameraFrustum> _next = new();

    private VisibilitySystem(Engine engine) : base(SystemPhase.Draw) => _engine = engine;

    public static VisibilitySystem For(Engine engine) => SystemPerEngine<VisibilitySystem>.For(engine, static e => new VisibilitySystem(e));

    /// <summary>The frustums taken at the last draw point.</summary>
    public IReadOnlyList<CameraFrustum> Frustums => _frustums;

    public override void PreRender()
    {
        _next.Clear();
        foreach (var cam in _engine.Render.Cameras)
            if (cam.isActiveAndEnabled) _next.Add(new CameraFrustum(cam, cam.aspect));
        (_frustums, _next) = (_next, _frustums);
    }

    public bool IsVisible(Renderer renderer)
    {
        if (!renderer.isActiveAndEnabled) return false;
        var bounds = renderer.bounds;
        int layer = renderer.gameObject.layer;
        foreach (var f in _frustums)
            if (f.Sees(layer) && f.Intersects(bounds)) return true;
        return false;
    }
}
