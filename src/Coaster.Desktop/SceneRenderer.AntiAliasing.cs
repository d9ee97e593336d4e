using Raylib_cs;
using E = Coaster.Engine;

namespace Coaster.Desktop;

/// <summary>
/// Anti-aliasing as the quality level asks: what cameras draw goes to an off-screen copy of the
/// window or of their render texture, and reaches it through the pass before anything shows or
/// reads it.
/// </summary>
internal sealed partial class SceneRenderer
{
    // Stands for the window among the pass's off-screen targets.
    private static readonly object _window = new();
    private AntiAliasPass? _aa;
    // The window's off-screen copy while this frame draws into it.
    private RenderTexture2D? _windowScene;
    // A render texture whose cameras drew into its off-screen copy, not yet passed into it.
    private E.RenderTexture? _pendingTarget;
    private RenderTexture2D _pendingScene;

    /// <summary>The pass when this frame is anti-aliased, else null.</summary>
    internal AntiAliasPass? AntiAliasing => E.QualitySettings.antiAliasing >= 2 && (_aa ??= new AntiAliasPass()).Ready ? _aa : null;

    /// <summary>Sends the frame's window drawing off-screen when a camera draws the scene there.</summary>
    private void BeginWindowScene(List<E.Camera> cameras, int width, int height)
    {
        _windowScene = null;
        if (AntiAliasing is not { } aa) return;
        foreach (var c in cameras)
        {
            // A camera that draws nothing of the scene (a stereo viewer's lens pass) needs no smoothing.
            if (c.targetTexture is not null || c.cullingMask == 0) continue;
            _windowScene = aa.Target(_window, width, height);
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginTextureMode(_windowScene.Value);
            return;
        }
    }

    /// <summary>The window's picture through the pass; later drawing goes to the window itself.</summary>
    private void EndWindowScene()
    {
        if (_windowScene is not { } scene) return;
        _windowScene = null;
        Raylib.EndTextureMode();
        _aa!.Draw(scene);
    }

    /// <summary>Ends drawing into a render texture: back to the window, or to its off-screen copy.</summary>
    private void EndTarget()
    {
        Raylib.EndTextureMode();
        if (_windowScene is { } scene) Raylib.BeginTextureMode(scene);
    }

    /// <summary>A camera into its render texture, by way of the texture's off-screen copy when anti-aliased.</summary>
    private void DrawCameraToTexture(E.Engine engine, E.Camera cam, E.RenderTexture target, RenderTexture2D rt)
    {
        if (!ReferenceEquals(target, _pendingTarget)) ResolvePending();
        Rlgl.DrawRenderBatchActive();
        if (AntiAliasing is { } aa)
        {
            // Cameras sharing a texture (the two eyes) draw into the same copy; the pass runs once after them.
            _pendingScene = aa.Target(target, target.width, target.height);
            _pendingTarget = target;
            Raylib.BeginTextureMode(_pendingScene);
        }
        else Raylib.BeginTextureMode(rt);
        DrawCamera(engine, cam, target.width, target.height);
        EndTarget();
    }

    /// <summary>Passes what cameras drew for a render texture into it, before anything reads it.</summary>
    private void ResolvePending()
    {
        if (_pendingTarget is not { } target) return;
        _pendingTarget = null;
        if (!_gpu.TryGetRenderTexture(target, out var rt)) return;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(rt);
        _aa!.Draw(_pendingScene);
        EndTarget();
    }
}
