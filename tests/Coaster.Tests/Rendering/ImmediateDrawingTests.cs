/*
 * Checks drawing done by direct calls in a camera's post-render handler, by reading recorded
 * commands instead of pixels. A typical test opens a HeadlessHost, makes a camera, attaches a
 * handler and calls Graphics.RecordFrame, which runs the handlers and returns one entry per camera
 * with the commands it issued. Each command carries the target, viewport, matrices and material in
 * force when it was issued, so the tests can tell what state was captured and when. The rest cover
 * shader sources and the camera matrices that such drawing starts from.
 */
using Coaster.Engine;
using Coaster.Engine.Demo;

namespace Coaster.Tests.Rendering;

public class ImmediateDrawingTests
{
    /// <summary>
    /// Depth decides the camera's place in the recorded frame, lower first. A null target stands
    /// for the window.
    /// </summary>
    private static Camera MakeCamera(string name, float depth, RenderTexture? target = null)
    {
        var cam = new GameObject(name).AddComponent<Camera>();
        cam.depth = depth;
        cam.targetTexture = target;
        return cam;
    }

    private static Mesh Quad() => Primitives.Quad();

    [Fact]
    public void StereoDemoDrawsEachEyeTextureIntoItsHalfOfTheWindow()
    {
        using var host = new HeadlessHost();
        SceneCatalog.RegisterFrom(typeof(StereoDemoScene).Assembly);
        SceneManager.LoadScene(StereoDemoScene.SceneName);
        host.Step(3);

        var frame = Graphics.RecordFrame();
        Assert.Equal(new[] { "CameraLeft", "CameraRight", "Screen Camera" }, frame.Select(f => f.camera.name));
        // The eye cameras issue no direct commands; the pictures are put together by the last
        // camera alone, with one clear and one quad for each eye.
        Assert.All(frame.Take(2), f => Assert.Empty(f.commands));
        var screen = frame[2].commands;
        Assert.Equal(new[] { GraphicsCommandKind.Clear, GraphicsCommandKind.DrawMesh, GraphicsCommandKind.DrawMesh }, screen.Select(c => c.Kind));
        // Only colour is cleared, and a null target means the clear goes to the window.
        Assert.True(screen[0].ClearColor && !screen[0].ClearDepth);
        Assert.Null(screen[0].Target);

        int w = Screen.width, h = Screen.height;
        var (left, right) = (screen[1], screen[2]);
        // Dividing by 2f keeps the half of an odd width: 801 gives two halves of 400.5 that still
        // meet without a gap.
        Assert.Equal(new Rect(0, 0, w / 2f, h), left.Viewport);
        Assert.Equal(new Rect(w / 2f, 0, w / 2f, h), right.Viewport);
        // Each draw keeps the parameters set for its own eye, though the material is shared.
        Assert.Same(frame[0].camera.targetTexture, left.Material!.mainTexture);
        Assert.Same(frame[1].camera.targetTexture, right.Material!.mainTexture);
        Assert.True(left.Material.GetVector("_Center").x > 0.5f && right.Material.GetVector("_Center").x < 0.5f, "lens centres sit towards the nose");
        Assert.Equal(StereoDemoPresenter.ShaderName, left.Material.shader);
        // Both in the orthographic 0..1 projection, the window's target untouched afterwards.
        Assert.Equal(GL.Ortho(0, 1, 0, 1, -1, 100), left.Projection);
        Assert.Null(RenderTexture.active);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void ShippedDistortionShaderHasBothStagesAndEveryParameterTheDemoSets()
    {
        using var host = new HeadlessHost();
        var shader = Shader.Find(StereoDemoPresenter.ShaderName);
        Assert.NotNull(shader);
        // Only a vertex stage writes gl_Position, so finding it in the fragment source would mean
        // the file was split in the wrong place.
        Assert.Contains("gl_Position", shader.vertexSource);
        Assert.DoesNotContain("gl_Position", shader.fragmentSource);

        SceneCatalog.RegisterFrom(typeof(StereoDemoScene).Assembly);
        SceneManager.LoadScene(StereoDemoScene.SceneName);
        host.Step();
        // Entry 2 is the window camera and its command 0 is the clear, so command 1 is the left
        // eye's draw.
        var material = Graphics.RecordFrame()[2].commands[1].Material!;
        // A misspelt name would be silently skipped by the window: every parameter must meet its uniform.
        var names = material.Floats.Keys.Concat(material.Vectors.Keys).Concat(material.Textures.Keys).Append("_MainTex_ST");
        // The names come from the material's own floats, vectors and textures; _MainTex_ST is
        // appended by hand so that it is checked along with them.
        Assert.All(names, n => Assert.Contains(n, shader.uniforms));
    }

    /// <summary>
    /// The second case puts the stages in reverse order, indents a marker and uses Windows line
    /// ends, all of which must be accepted. A source with one stage, or with no marker at all,
    /// gives null.
    /// </summary>
    [Theory]
    [InlineData("#shader vertex\nvoid main(){}\n#shader fragment\nuniform float _K1;\nvoid main(){}", true)]
    [InlineData("  #shader fragment\r\nvoid main(){}\r\n#shader vertex\r\nvoid main(){}", true)]
    [InlineData("#shader vertex\nvoid main(){}", false)]
    [InlineData("void main(){}", false)]
    public void ShaderSourceNeedsBothStages(string source, bool valid)
    {
        var shader = Shader.Parse("test", source);
        Assert.Equal(valid, shader is not null);
        // The two invalid cases end here, as there is no shader to look into.
        if (shader is null) return;
        // The marker lines are not GLSL, so they must not be left in either stage.
        Assert.DoesNotContain("#shader", shader.vertexSource + shader.fragmentSource);
        Assert.Contains("void main", shader.vertexSource);
        Assert.Contains("void main", shader.fragmentSource);
    }

    [Fact]
    public void UnknownShaderIsNoneAndItsMaterialStillDraws()
    {
        using var host = new HeadlessHost();
        Assert.Null(Shader.Find("NoSuchShader"));
        var cam = MakeCamera("cam", 0);
        var mat = new Material("NoSuchShader");
        // The shader is looked up by name only, so SetPass and the draw go through and the command
        // keeps the unknown name without an error being logged.
        cam.postRender += _ => { mat.SetPass(0); Graphics.DrawMeshNow(Quad(), Vector3.zero, Quaternion.identity); };
        host.Step();
        var draw = Assert.Single(Graphics.RecordFrame().Single().commands);
        Assert.Equal("NoSuchShader", draw.Material!.shader);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void PostRenderStartsFromTheCameraAndPopRestoresItsMatrices()
    {
        using var host = new HeadlessHost();
        var target = new RenderTexture(400, 200, 16) { name = "eyes" };
        var cam = MakeCamera("right eye", 0, target);
        // The right half of a 400 by 200 target is the viewport (200, 0, 200, 200) expected below.
        cam.rect = new Rect(0.5f, 0, 0.5f, 1);
        cam.transform.position = new Vector3(1, 2, 3);
        var mat = new Material("Unlit");
        cam.postRender += c =>
        {
            mat.SetPass(0);
            // The first quad is drawn between push and pop with the 0..1 projection and an
            // identity model-view; the second, after the pop, must have the camera's own matrices
            // again.
            GL.PushMatrix();
            GL.LoadOrtho();
            Graphics.DrawMeshNow(Quad(), Vector3.zero, Quaternion.identity);
            GL.PopMatrix();
            Graphics.DrawMeshNow(Quad(), Vector3.zero, Quaternion.identity);
        };
        host.Step();
        var cmds = Graphics.RecordFrame().Single().commands;
        Assert.Equal(2, cmds.Length);
        Assert.All(cmds, c => Assert.Same(target, c.Target));
        // Pushing, loading and popping matrices leaves the target and viewport alone, so both
        // draws share them.
        Assert.All(cmds, c => Assert.Equal(new Rect(200, 0, 200, 200), c.Viewport));
        Assert.Equal(GL.Ortho(0, 1, 0, 1, -1, 100), cmds[0].Projection);
        Assert.Equal(Matrix4x4.identity, cmds[0].ModelView);
        Assert.Equal(cam.projectionMatrix, cmds[1].Projection);
        Assert.Equal(cam.worldToCameraMatrix, cmds[1].ModelView);
    }

    [Fact]
    public void MaterialPassKeepsTheParametersOfItsMoment()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera("cam", 0);
        var mat = new Material("BarrelDistortion");
        cam.postRender += _ =>
        {
            mat.SetVector("_SHIFT", new Vector4(0, 0));
            mat.SetPass(0);
            // This change comes after SetPass and so must not reach the next draw, which still has
            // 0. Only the second SetPass picks up 0.5.
            mat.SetVector("_SHIFT", new Vector4(0.5f, 0));
            Graphics.DrawMeshNow(Quad(), Vector3.zero, Quaternion.identity);
            mat.SetPass(0);
            Graphics.DrawMeshNow(Quad(), Vector3.zero, Quaternion.identity);
        };
        host.Step();
        var cmds = Graphics.RecordFrame().Single().commands;
        Assert.Equal(new[] { 0f, 0.5f }, cmds.Select(c => c.Material!.GetVector("_SHIFT").x));
        // The material has pass 0 only, so asking for pass 1 reports false.
        Assert.False(mat.SetPass(1));
    }

    [Fact]
    public void ActiveTargetAndClearsFollowTheCallsInOrder()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera("cam", 0);
        var rt = new RenderTexture(64, 32, 16) { name = "rt" };
        cam.postRender += _ =>
        {
            // This small viewport must be forgotten as soon as the target changes, and must not
            // come back when the window is made active again.
            GL.Viewport(new Rect(10, 10, 20, 20));
            RenderTexture.active = rt;
            GL.Clear(true, false, Color.red);
            RenderTexture.active = null;
            GL.Clear(false, true, Color.black);
            // Clearing neither depth nor colour records no command, which is why two are expected
            // from three calls.
            GL.Clear(false, false, Color.black);
        };
        host.Step();
        var cmds = Graphics.RecordFrame().Single().commands;
        Assert.Equal(2, cmds.Length);
        // A new target is whole until a viewport says otherwise.
        Assert.Equal((rt, new Rect(0, 0, 64, 32), true, false), (cmds[0].Target, cmds[0].Viewport, cmds[0].ClearDepth, cmds[0].ClearColor));
        Assert.Equal((null, new Rect(0, 0, Screen.width, Screen.height), false, true), (cmds[1].Target, cmds[1].Viewport, cmds[1].ClearDepth, cmds[1].ClearColor));
    }

    [Fact]
    public void FailingOrUnbalancedPostRenderIsReportedAndLeavesTheNextCameraClean()
    {
        using var host = new HeadlessHost();
        var first = MakeCamera("first", 0);
        var second = MakeCamera("second", 1);
        var rt = new RenderTexture(8, 8, 0);
        // The handler throws with a texture still active and a matrix pushed but not popped, so
        // the engine has to undo both before the second camera's turn.
        first.postRender += _ =>
        {
            RenderTexture.active = rt;
            GL.PushMatrix();
            GL.LoadOrtho();
            throw new InvalidOperationException("boom");
        };
        // The second handler copies the projection it starts with, because that state can only be
        // seen while the handler runs.
        Matrix4x4 seen = default;
        second.postRender += _ => { seen = GL.projection; GL.Clear(false, true, Color.black); };
        host.Step();
        var frame = Graphics.RecordFrame();
        Assert.Contains(host.Errors, e => e.Contains("boom"));
        Assert.Equal(second.projectionMatrix, seen);
        Assert.Null(Assert.Single(frame[1].commands).Target);
        Assert.Null(RenderTexture.active);
    }

    [Fact]
    public void DrawingOutsideAPostRenderIsIgnoredWithOneWarning()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera("cam", 0);
        GL.Clear(false, true, Color.black);
        Graphics.DrawMeshNow(Quad(), Vector3.zero, Quaternion.identity);
        // Two stray calls give a single warning between them, and neither is held back for the
        // camera's next frame, which stays empty.
        Assert.Single(host.Log, e => e.Type == LogType.Warning && e.Message.Contains("outside a camera's post-render"));
        Assert.Empty(Graphics.RecordFrame().Single().commands);
    }

    [Fact]
    public void GlobalPostRenderHandlersDoNotOutliveTheirProcess()
    {
        int calls = 0;
        // The block ends the first host before the second starts. The event is static, so a
        // handler that survived the disposal would raise the count to 2 in the second frame.
        using (var first = new HeadlessHost())
        {
            Camera.onPostRender += _ => calls++;
            MakeCamera("cam", 0);
            // Recording runs the handlers by itself, with no step needed.
            Graphics.RecordFrame();
            Assert.Equal(1, calls);
        }
        using var second = new HeadlessHost();
        MakeCamera("cam", 0);
        Graphics.RecordFrame();
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// Each row holds the camera's position, a world point, the camera's rotation and whether the
    /// point is behind it. In the last row a half turn about y makes the camera look towards
    /// negative z, so the point at z 5 is behind.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Quaternion, bool> ProjectionCases => new()
    {
        { new Vector3(0, 0, 0), new Vector3(1, 0.5f, 5), Quaternion.identity, false },
        { new Vector3(2, 1, -3), new Vector3(0, 2, 4), Quaternion.Euler(10, 30, 0), false },
        { new Vector3(0, 5, 0), new Vector3(-1, 0, 3), Quaternion.Euler(60, -45, 0), false },
        { new Vector3(0, 0, 0), new Vector3(1, 1, 5), Quaternion.Euler(0, 180, 0), true },
    };

    [Theory]
    [MemberData(nameof(ProjectionCases))]
    public void CameraMatricesPlacePointsWhereTheCameraSeesThem(Vector3 position, Vector3 world, Quaternion rotation, bool behind)
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera("cam", 0);
        cam.transform.SetPositionAndRotation(position, rotation);
        var view = cam.worldToCameraMatrix.MultiplyPoint3x4(world);
        // The view space looks along negative z, so a positive z means behind the camera.
        Assert.Equal(behind, view.z > 0);
        if (behind) return;
        // The same pixel the camera's own screen mapping gives, so the matrices and the engine's frame agree.
        var clip = cam.projectionMatrix.MultiplyPoint(view);
        var expected = cam.WorldToScreenPoint(world);
        // Maps -1..1 to pixels: a clip x of 0 gives half the width, and 1 gives the full width.
        Assert.Equal(expected.x, (clip.x + 1) * 0.5f * cam.pixelWidth, 1);
        Assert.Equal(expected.y, (clip.y + 1) * 0.5f * cam.pixelHeight, 1);
        Assert.InRange(clip.z, -1f, 1f);
    }
}
