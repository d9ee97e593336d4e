namespace Coaster.Engine;

/// <summary>Immediate mesh drawing and the cameras' post-render steps that it belongs to.</summary>
public static class Graphics
{
    private static readonly List<GraphicsCommand> _commands = new();

    /// <summary>Draws a mesh now with the material pass last set, placed by position and rotation.</summary>
    public static void DrawMeshNow(Mesh mesh, Vector3 position, Quaternion rotation) =>
        DrawMeshNow(mesh, Matrix4x4.TRS(position, rotation, Vector3.one));

    /// <summary>Draws a mesh now with the material pass last set, through the current GL matrices.</summary>
    public static void DrawMeshNow(Mesh mesh, Matrix4x4 matrix)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (!EngineObject.IsAlive(mesh)) return;
        GL.DrawMesh(mesh, matrix);
    }

    /// <summary>
    /// Runs a camera's post-render step (its own hook, then the global one) and returns what it
    /// drew, in order. The list is reused by the next camera: replay or copy it at once.
    /// </summary>
    public static IReadOnlyList<GraphicsCommand> RunPostRender(Camera camera)
    {
        GL.Begin(camera, _commands);
        try
        {
            camera.RaisePostRender();
            Camera.RaiseGlobalPostRender(camera);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
        finally
        {
            GL.End();
        }
        return _commands;
    }

    /// <summary>
    /// Without a window: the post-render steps of every active camera in drawing order (by depth),
    /// with what each recorded.
    /// </summary>
    public static IReadOnlyList<(Camera camera, GraphicsCommand[] commands)> RecordFrame() =>
        Engine.Current.Render.Cameras.Where(c => c.isActiveAndEnabled).OrderBy(c => c.depth).ToList()
            .Select(c => (c, RunPostRender(c).ToArray())).ToList();
}
