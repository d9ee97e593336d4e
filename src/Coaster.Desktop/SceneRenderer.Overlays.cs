using Raylib_cs;
using E = Coaster.Engine;

namespace Coaster.Desktop;

/// <summary>
/// What a camera draws after its scene: the world-space canvases, then the overlay meshes. World-space
/// canvases belong to the scene: every camera whose culling mask holds a canvas's layer draws it with
/// its own view, so each eye of a stereo rig sees the menu where the gaze finds it.
/// </summary>
internal sealed partial class SceneRenderer
{
    // This frame's canvas lists, built once before the cameras draw.
    private IReadOnlyList<E.UI.UIDrawList> _uiLists = [];
    // The current camera's overlay-queue meshes, held back from its scene pass.
    private readonly List<E.MeshRenderer> _overlays = new();

    private static bool IsOverlay(E.Material? mat) => mat is not null && mat.renderQueue >= E.RenderQueue.Overlay;

    /// <summary>Draws the world-space canvases through the camera's current matrices and viewport.</summary>
    private void DrawWorldCanvases(E.Camera cam)
    {
        bool begun = false;
        foreach (var list in _uiLists)
        {
            if (list.canvas is not { isWorldSpace: true } canvas || (cam.cullingMask & (1 << canvas.gameObject.layer)) == 0) continue;
            if (!begun)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                // Hidden by scene geometry, but drawn in list order among themselves (no fighting over depth).
                Rlgl.DisableDepthMask();
                begun = true;
            }
            _ui.DrawWorld(list);
        }
        if (!begun) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Overlay meshes (a gaze reticle) go over the scene and its canvases: placed at their depth, so
    /// both eyes agree where they are, but never hidden by what they sit on.
    /// </summary>
    private void DrawOverlays()
    {
        if (_overlays.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        foreach (var mr in _overlays)
        {
            if (!_gpu.TryGetMesh(mr.Mesh!, out var gpu)) continue;
            var mat = mr.sharedMaterial;
            var material = _custom.TryPrepare(mat, out var custom) ? custom : BuiltIn(mat);
            Raylib.DrawMesh(gpu, material, ToRayModel(mr.transform.localToWorldMatrix));
            DrawCalls++;
            Triangles += gpu.TriangleCount;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        _overlays.Clear();
    }
}
