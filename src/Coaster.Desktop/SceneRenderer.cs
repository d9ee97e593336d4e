using System.Numerics;
using Raylib_cs;
using E = Coaster.Engine;

namespace Coaster.Desktop;

/// <summary>
/// Draws the engine's cameras (by depth) with their renderers, then the text labels. The only
/// place that converts the engine's left-handed frame to the renderer's: z is mirrored.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    private readonly GpuCache _gpu = new();
    private readonly UIRenderer _ui;
    private readonly CustomShaders _custom;
    private readonly List<E.TextMesh> _texts = new();
    private readonly List<E.SpriteRenderer> _sprites = new();
    private readonly LitPrograms _lit = new();
    private readonly Shader _skyShader;
    private ShadowMap? _shadows;
    // This frame's shadow taps: 0 none, 1 one, 2 a filtered edge.
    private int _shadowMode;

    public SceneRenderer()
    {
        _skyShader = Raylib.LoadShaderFromMemory(SkyVertex, SkyFragment);
        _ui = new UIRenderer(_gpu);
        _custom = new CustomShaders(_gpu);
    }

    // The sky's gradient: vertex colours only, no texture to sample.
    private const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main() {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string SkyFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    public int Triangles { get; private set; }
    public int UiQuads => _ui.Quads;

    public int DrawCalls { get; private set; }

    // The render benchmark's hand-written path draws the same GPU copies with the same shaders and atlas.
    internal GpuCache Gpu => _gpu;
    internal LitPrograms Lit => _lit;
    /// <summary>This frame's shadow taps in the lit programs: 0 none, 1 one, 2 a filtered edge.</summary>
    internal int ShadowMode => _shadowMode;
    internal UIRenderer UI => _ui;
    /// <summary>The sun's shadow map when this frame drew one, else null.</summary>
    internal ShadowMap? Shadows { get; private set; }

    /// <summary>Texels a side of each of the shadow map's squares.</summary>
    public const int ShadowMapSize = 1024;

    public void Draw(E.Engine engine)
    {
        DrawCalls = 0;
        Triangles = 0;
        _ui.BeginFrame();
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        var ui = E.UI.UISystem.Current;
        var lists = _uiLists = ui.BuildDrawLists();
        // Under an opaque full-screen canvas only cameras drawing into textures can still be seen.
        var cameras = ActiveCamerasByDepth(engine, ui.HidesScene);
        if (cameras.Count == 0 || ui.HidesScene) Raylib.ClearBackground(Color.Black);
        SetLight(engine, cameras, width, height);
        BeginWindowScene(cameras, width, height);
        foreach (var cam in cameras)
        {
            if (cam.targetTexture is { } target && _gpu.TryGetRenderTexture(target, out var rt))
                DrawCameraToTexture(engine, cam, target, rt);
            else
            {
                ResolvePending();
                if (IsSplitStereo(cam)) DrawSplitStereo(engine, cam, width, height);
                else DrawCamera(engine, cam, width, height);
            }
            Execute(E.Graphics.RunPostRender(cam), width, height);
        }
        ResolvePending();
        // The screen's canvases go over the smoothed picture, sharp as they are.
        EndWindowScene();
        Rlgl.Viewport(0, 0, width, height);
        // Back to the screen's own projection for 2D drawing.
        FlatMatrices(width, height);
        Rlgl.DisableBackfaceCulling();
        foreach (var list in lists)
            if (list.canvas is { isWorldSpace: false }) _ui.DrawScreen(list, height);
        // The developer overlay goes over every canvas.
        _ui.DrawScreen(E.UI.DevGui.DrawList, height);
        _ui.DrawLabels(engine.Render.Labels, height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        _gpu.Collect();
        _aa?.Collect();
    }

    // Kept between frames: the draw builds no lists of its own.
    private readonly List<E.Camera> _cameras = new();

    /// <summary>The enabled cameras by depth, in registry order among equal depths; only those drawing into textures when the window is hidden.</summary>
    private List<E.Camera> ActiveCamerasByDepth(E.Engine engine, bool windowHidden)
    {
        _cameras.Clear();
        foreach (var c in engine.Render.Cameras)
        {
            if (!c.isActiveAndEnabled || (windowHidden && c.targetTexture is null)) continue;
            int i = _cameras.Count;
            while (i > 0 && _cameras[i - 1].depth > c.depth) i--;
            _cameras.Insert(i, c);
        }
        return _cameras;
    }

    private void SetLight(E.Engine engine, List<E.Camera> cameras, int width, int height)
    {
        E.Light? light = null;
        foreach (var l in engine.Render.Lights)
            if (l.isActiveAndEnabled && l.type == E.LightType.Directional) { light = l; break; }
        var dir = light is null ? new E.Vector3(0.3f, -1f, 0.4f).normalized : light.transform.forward;
        var color = light is null ? E.Color.white * 0.8f : light.color * light.intensity;
        var amb = E.RenderSettings.ambientLight;
        var ground = E.RenderSettings.ambientGroundColor;
        var lightDir = new Vector3(dir.x, dir.y, -dir.z);
        var fog = E.RenderSettings.fogColor;
        _lit.SetLight(lightDir, new Vector3(color.r, color.g, color.b), new Vector3(amb.r, amb.g, amb.b),
            new Vector3(ground.r, ground.g, ground.b), new Vector3(fog.r, fog.g, fog.b), E.RenderSettings.fog ? E.RenderSettings.fogDensity : 0f);

        Shadows = null;
        var mode = light?.renderedShadows ?? E.LightShadows.None;
        var focus = mode == E.LightShadows.None ? null : ShadowFocus(cameras);
        if (focus is not null)
        {
            _shadows ??= new ShadowMap(ShadowMapSize);
            if (_shadows.Ready) DrawShadowMap(engine, focus, lightDir, width, height);
        }
        _shadowMode = Shadows is null ? 0 : mode == E.LightShadows.Soft ? 2 : 1;
        _lit.SetShadow(Shadows);
    }

    /// <summary>
    /// The camera the shadow map is laid around: the first drawing scene layers to the window, else the
    /// first drawing them at all (a stereo rig's eyes, whose window camera only shows their pictures).
    /// </summary>
    internal static E.Camera? ShadowFocus(List<E.Camera> cameras)
    {
        foreach (var c in cameras) if (c.targetTexture is null && c.cullingMask != 0) return c;
        foreach (var c in cameras) if (c.cullingMask != 0) return c;
        return cameras.Count > 0 ? cameras[0] : null;
    }

    private void DrawShadowMap(E.Engine engine, E.Camera focus, Vector3 lightDir, int width, int height)
    {
        var map = _shadows!;
        var t = focus.transform;
        static Vector3 R(E.Vector3 v) => new(v.x, v.y, -v.z);
        float tanV = MathF.Tan(focus.fieldOfView * 0.5f * E.Mathx.Deg2Rad), tanH = tanV * Math.Max(1E-4f, focus.aspect);
        float reach = Math.Max(focus.nearClipPlane, Math.Min(focus.farClipPlane, E.QualitySettings.shadowDistance));
        map.Fit(R(t.position), R(t.forward), tanH, tanV, focus.nearClipPlane, lightDir, reach);
        _casterDraws.Clear();
        _motion.BeginFrame();
        for (int i = 0; i < ShadowCascades.Count; i++) _kept[i].BeginFrame(map.Holds(i));
        const int far = 1 << ShadowMap.Far;
        foreach (var renderer in engine.Render.Renderers)
        {
            if (renderer is not E.MeshRenderer mr || !mr.isActiveAndEnabled || mr.shadowCastingMode == E.ShadowCastingMode.Off) continue;
            if ((focus.cullingMask & (1 << mr.gameObject.layer)) == 0) continue;
            if (mr.sharedMaterial is { } m && m.shader.StartsWith("Unlit", StringComparison.Ordinal)) continue;
            if (mr.Mesh is not { } mesh) continue;
            var b = mr.bounds;
            var centre = new Vector3(b.center.x, b.center.y, -b.center.z);
            var extents = new Vector3(b.extents.x, b.extents.y, b.extents.z);
            int cascades = 0;
            for (int i = 0; i < ShadowCascades.Count; i++)
                if (map.Covers(i, centre, extents)) cascades |= 1 << i;
            if (cascades == 0 || !_gpu.TryGetMesh(mesh, out var gpu)) continue;
            var model = ToRayModel(mr.transform.localToWorldMatrix);
            var pose = new KeptCasters.Pose(mesh, mesh.version, model);
            // A moving caster that shades only where the near square is read stays out of the far
            // one, which is then kept; a still one goes into both, ready for when the view moves on.
            if (_motion.Moved(mr, pose) && (cascades & 1) != 0 && map.CastsOnlyNear(centre, extents)) cascades &= ~far;
            var area = map.Footprint(centre, extents);
            for (int i = 0; i < ShadowCascades.Count; i++)
                if ((cascades & (1 << i)) != 0) _kept[i].Cast(mr, pose, area);
            _casterDraws.Add((gpu, model, cascades, area));
        }
        map.Begin();
        for (int i = 0; i < ShadowCascades.Count; i++)
        {
            // A square keeps what it holds but for the region under casters that changed.
            var (whole, region) = _kept[i].Redraw();
            if (!whole && region is null) continue;
            var drawn = map.BeginSquare(i, whole ? null : region);
            foreach (var (gpu, model, cascades, area) in _casterDraws)
            {
                if ((cascades & (1 << i)) == 0 || (!whole && !drawn.Overlaps(area))) continue;
                map.Draw(gpu, model);
                DrawCalls++;
                Triangles += gpu.TriangleCount;
            }
            map.EndSquare();
        }
        foreach (var kept in _kept) kept.Drawn();
        map.End(width, height);
        Shadows = map;
    }

    // The casters of this frame's shadow map, the squares each reaches (a bit per square) and its footprint along the light.
    private readonly List<(Mesh Gpu, Matrix4x4 Model, int Cascades, KeptCasters.Area Area)> _casterDraws = new();

    // What each square of the shadow map holds, and which casters move.
    private readonly KeptCasters[] _kept = Enumerable.Range(0, ShadowCascades.Count).Select(_ => new KeptCasters()).ToArray();
    private readonly CasterMotion _motion = new();

    /// <summary>
    /// Replays what a camera's post-render drew: clears and meshes, each on its target and viewport
    /// with its own matrices. Immediate drawing shows both faces and neither tests nor writes depth.
    /// </summary>
    private void Execute(IReadOnlyList<E.GraphicsCommand> commands, int width, int height)
    {
        if (commands.Count == 0) return;
        ResolvePending();
        Rlgl.DrawRenderBatchActive();
        bool inTexture = false, started = false;
        E.RenderTexture? current = null;
        foreach (var c in commands)
        {
            if (!started || !ReferenceEquals(c.Target, current))
            {
                if (inTexture) EndTarget();
                inTexture = c.Target is { } t && _gpu.TryGetRenderTexture(t, out var rt) && Begin(rt);
                current = c.Target;
                started = true;
            }
            var vp = c.Viewport;
            Rlgl.Viewport((int)vp.x, (int)vp.y, Math.Max(1, (int)vp.width), Math.Max(1, (int)vp.height));
            if (c.Kind == E.GraphicsCommandKind.Clear)
            {
                // The masks keep what is not asked to clear.
                if (!c.ClearColor) Rlgl.ColorMask(false, false, false, false);
                if (!c.ClearDepth) Rlgl.DisableDepthMask();
                Rlgl.ClearColor(ToByte(c.Color.r), ToByte(c.Color.g), ToByte(c.Color.b), ToByte(c.Color.a));
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                Rlgl.EnableDepthMask();
                continue;
            }
            if (c.Mesh is null || !_gpu.TryGetMesh(c.Mesh, out var gpu)) continue;
            var material = _custom.TryPrepare(c.Material, out var custom) ? custom : BuiltIn(c.Material);
            Rlgl.SetMatrixProjection(ToRayMatrix(c.Projection));
            Rlgl.SetMatrixModelView(ToRayMatrix(c.ModelView));
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthTest();
            Raylib.DrawMesh(gpu, material, ToRayMatrix(c.Model));
            DrawCalls++;
            Triangles += gpu.TriangleCount;
        }
        Rlgl.DrawRenderBatchActive();
        if (inTexture) EndTarget();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.EnableBackfaceCulling();

        static bool Begin(RenderTexture2D rt)
        {
            Raylib.BeginTextureMode(rt);
            return true;
        }
    }

    /// <summary>The built-in lit shader set up for an engine material ("Unlit..." shaders skip the light).</summary>
    private Material BuiltIn(E.Material? mat, E.Mesh? mesh = null)
    {
        var color = mat?.color ?? E.Color.white;
        bool textured = mat?.mainTexture is E.Texture2D t2 && E.EngineObject.IsAlive(t2);
        var program = _lit.Get(textured, _shadowMode);
        LitPrograms.SetKeepWidth(program, _metresPerPixel, mesh?.minPixelWidth ?? 0f, mesh?.thinnestWidth ?? 0f);
        ref var map = ref program.Material.Maps[0];
        map.Color = new Color(ToByte(color.r), ToByte(color.g), ToByte(color.b), ToByte(color.a));
        map.Texture = textured ? _gpu.GetTexture((E.Texture2D)mat!.mainTexture!) : default;
        LitPrograms.SetUnlit(program, mat is not null && mat.shader.StartsWith("Unlit", StringComparison.Ordinal) ? 1f : 0f);
        return program.Material;
    }

    /// <summary>
    /// Whether a mesh with this material covers what lies behind it outright (nothing in it is see-through),
    /// so it can draw without blending: blending reads every pixel back first.
    /// </summary>
    internal bool DrawsOpaque(E.Material? mat, bool meshOpaque)
    {
        if (!meshOpaque) return false;
        if (mat is null) return true;
        if (mat.renderQueue >= E.RenderQueue.Transparent || ToByte(mat.color.a) < 255 || _custom.Handles(mat)) return false;
        return mat.mainTexture switch
        {
            null => true,
            E.Texture2D t when E.EngineObject.IsAlive(t) => _gpu.GetTexture(t, out bool opaque).Id != 0 && opaque,
            _ => false,
        };
    }

    private void DrawCamera(E.Engine engine, E.Camera cam, int width, int height)
    {
        var r = cam.rect;
        int vx = (int)(r.x * width), vy = (int)(r.y * height), vw = Math.Max(1, (int)(r.width * width)), vh = Math.Max(1, (int)(r.height * height));
        // Viewports count from the bottom-left, as the engine's camera rectangles do.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(vx, vy, vw, vh);
        // A clear inside a scissor box is drawn as a quad by software rasterisers; a camera over
        // its whole target clears without one.
        bool partial = vx != 0 || vy != 0 || vw != width || vh != height;
        if (partial)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(vx, vy, vw, vh);
        }
        switch (cam.clearFlags)
        {
            case E.CameraClearFlags.Skybox when E.RenderSettings.skybox is { } sky:
                Rlgl.ClearScreenBuffers();
                DrawSky(cam, sky, vw, vh);
                break;
            case E.CameraClearFlags.SolidColor:
            case E.CameraClearFlags.Skybox:
                var bg = cam.backgroundColor;
                Rlgl.ClearColor(ToByte(bg.r), ToByte(bg.g), ToByte(bg.b), 255);
                Rlgl.ClearScreenBuffers();
                break;
            case E.CameraClearFlags.Depth:
                // Drawn over what lies beneath; the depth buffer is shared with earlier cameras.
                Rlgl.DrawRenderBatchActive();
                break;
        }
        if (partial) Rlgl.DisableScissorTest();

        SetupMatrices(cam, vw, vh);
        _metresPerPixel = 2f * MathF.Tan(cam.fieldOfView * 0.5f * E.Mathx.Deg2Rad) / vh;
        var eye = cam.transform.position;
        _lit.SetViewPos(new Vector3(eye.x, eye.y, -eye.z));

        _texts.Clear();
        _sprites.Clear();
        _overlays.Clear();
        _opaque.Clear();
        _blended.Clear();
        float aspect = (float)vw / vh;
        foreach (var renderer in engine.Render.Renderers)
        {
            if (!renderer.isActiveAndEnabled || (cam.cullingMask & (1 << renderer.gameObject.layer)) == 0) continue;
            if (renderer is E.TextMesh tm)
            {
                if (!string.IsNullOrEmpty(tm.text)) _texts.Add(tm);
                continue;
            }
            if (renderer is E.SpriteRenderer sr)
            {
                if (sr.sprite is not null && InView(cam, sr.bounds, aspect)) _sprites.Add(sr);
                continue;
            }
            if (renderer is not E.MeshRenderer mr) continue;
            var mesh = mr.Mesh;
            var bounds = mr.bounds;
            if (mesh is null || !InView(cam, bounds, aspect) || !_gpu.TryGetMesh(mesh, out var gpu, out bool meshOpaque)) continue;
            var mat = mr.sharedMaterial;
            if (IsOverlay(mat)) { _overlays.Add(mr); continue; }
            float d = (bounds.center - eye).sqrMagnitude;
            if (mat is not null && mat.renderQueue >= E.RenderQueue.Transparent) _blended.Add(new SortedDraw(-d, _blended.Count, mr, gpu, true));
            else _opaque.Add(new SortedDraw(d, _opaque.Count, mr, gpu, !DrawsOpaque(mat, meshOpaque)));
        }
        // Solid ones nearest first (those that need no blending before those that do), so the depth
        // test spares shading what lies behind; see-through ones after them, farthest first.
        _opaque.Sort(SortedDraw.Compare);
        _blended.Sort(SortedDraw.Compare);
        DrawSorted(_opaque);
        DrawSorted(_blended);
        Rlgl.DrawRenderBatchActive();
        if (_sprites.Count > 0)
        {
            // Like the texts: hidden by solid geometry, seen from both sides, layered by their sorting order alone.
            E.SpriteRenderer.SortForDrawing(_sprites);
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            foreach (var sr in _sprites) _ui.DrawWorldSprite(sr);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
        if (_texts.Count > 0)
        {
            // After the solid geometry: hidden by it, readable from both sides, not hiding each other.
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            foreach (var tm in _texts) _ui.DrawWorldText(tm);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
        DrawWorldCanvases(cam);
        DrawOverlays();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
    }

    /// <summary>A mesh of a camera's pass with its sort key (squared distance, negated for see-through ones) and arrival order.</summary>
    private readonly record struct SortedDraw(float Key, int Order, E.MeshRenderer Renderer, Mesh Gpu, bool Blends)
    {
        public static readonly Comparison<SortedDraw> Compare = (a, b) =>
            a.Blends != b.Blends ? a.Blends.CompareTo(b.Blends) : a.Key != b.Key ? a.Key.CompareTo(b.Key) : a.Order.CompareTo(b.Order);
    }

    private readonly List<SortedDraw> _opaque = new(), _blended = new();
    // What one pixel of the camera being drawn spans at one metre away.
    private float _metresPerPixel;

    private void DrawSorted(List<SortedDraw> draws)
    {
        bool blending = true;
        foreach (var draw in draws)
        {
            var mr = draw.Renderer;
            var gpu = draw.Gpu;
            if (draw.Blends != blending)
            {
                Rlgl.DrawRenderBatchActive();
                if (draw.Blends) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend();
                blending = draw.Blends;
            }
            var mat = mr.sharedMaterial;
            var material = _custom.TryPrepare(mat, out var custom) ? custom : BuiltIn(mat, mr.Mesh);
            Raylib.DrawMesh(gpu, material, ToRayModel(mr.transform.localToWorldMatrix));
            DrawCalls++;
            Triangles += gpu.TriangleCount;
        }
        if (!blending) Rlgl.EnableColorBlend();
    }

    /// <summary>2D matrices over a view of that many pixels: x to the right, y down, no depth to speak of.</summary>
    internal static void FlatMatrices(int width, int height)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>
    /// Whether a world box may show in a camera's view: its bounding sphere against the view's
    /// sides, near and far. Software rasterisers pay for every vertex, seen or not.
    /// </summary>
    internal static bool InView(E.Camera cam, E.Bounds bounds, float aspect) => new E.CameraFrustum(cam, aspect).Intersects(bounds);

    private static void SetupMatrices(E.Camera cam, int vw, int vh)
    {
        var pos = cam.transform.position;
        var fwd = cam.transform.forward;
        var up = cam.transform.up;
        var eye = new Vector3(pos.x, pos.y, -pos.z);
        var target = eye + new Vector3(fwd.x, fwd.y, -fwd.z);
        var proj = Raymath.MatrixPerspective(cam.fieldOfView * E.Mathx.Deg2Rad, (double)vw / vh * (cam.aspect / Math.Max(1E-4f, (float)vw / vh)), cam.nearClipPlane, cam.farClipPlane);
        var view = Raymath.MatrixLookAt(eye, target, new Vector3(up.x, up.y, -up.z));
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        // Mirroring z keeps what the eye sees, so engine front faces stay clockwise on screen:
        // for the renderer those are its "front-facing = counter-clockwise" backs.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
    }

    /// <summary>
    /// A sky gradient (sky, horizon, ground colours of the skybox material) laid along the true
    /// horizon: placed by the camera's pitch and turned with its roll, so a banked view stays level.
    /// </summary>
    private void DrawSky(E.Camera cam, E.Material sky, int vw, int vh)
    {
        var top = sky.HasProperty("_SkyColor") ? sky.GetColor("_SkyColor") : new E.Color(0.35f, 0.55f, 0.85f);
        var horizon = sky.HasProperty("_HorizonColor") ? sky.GetColor("_HorizonColor") : new E.Color(0.75f, 0.85f, 0.95f);
        var ground = sky.HasProperty("_GroundColor") ? sky.GetColor("_GroundColor") : new E.Color(0.35f, 0.33f, 0.3f);
        // World up seen from the camera: its screen part points up the sky, its forward part says how high the view looks.
        var up = cam.transform.InverseTransformDirection(E.Vector3.up);
        float tan = MathF.Tan(cam.fieldOfView * 0.5f * E.Mathx.Deg2Rad);
        float f = vh * 0.5f / Math.Max(1E-4f, tan);
        float across = MathF.Sqrt(up.x * up.x + up.y * up.y);
        var a = across > 1E-4f ? new Vector2(up.x / across, -up.y / across) : new Vector2(0f, -1f);
        // How far the middle of the view lies above the horizon, in pixels.
        float lift = across > 1E-4f ? f * up.z / across : (up.z > 0f ? 1E6f : -1E6f);
        var h = new Vector2(vw * 0.5f, vh * 0.5f) - a * lift;
        var b = new Vector2(-a.Y, a.X);
        float reach = 2f * (vw + vh) + MathF.Abs(lift);
        FlatMatrices(vw, vh);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        // Opaque colours over the whole view: nothing to blend with or sample.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(_skyShader);
        void Band(float from, float to, E.Color c0, E.Color c1)
        {
            Vector2 p0 = h + a * from, p1 = h + a * to;
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(ToByte(c0.r), ToByte(c0.g), ToByte(c0.b), 255); Rlgl.Vertex2f(p0.X - b.X * reach, p0.Y - b.Y * reach);
            Rlgl.Color4ub(ToByte(c1.r), ToByte(c1.g), ToByte(c1.b), 255); Rlgl.Vertex2f(p1.X - b.X * reach, p1.Y - b.Y * reach);
            Rlgl.Color4ub(ToByte(c1.r), ToByte(c1.g), ToByte(c1.b), 255); Rlgl.Vertex2f(p1.X + b.X * reach, p1.Y + b.Y * reach);
            Rlgl.Color4ub(ToByte(c0.r), ToByte(c0.g), ToByte(c0.b), 255); Rlgl.Vertex2f(p0.X + b.X * reach, p0.Y + b.Y * reach);
            Rlgl.End();
        }
        Band(vh, reach, top, top);
        Band(0f, vh, horizon, top);
        Band(0f, -vh, horizon, ground);
        Band(-vh, -reach, ground, ground);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The model matrix with z mirrored (S * M), laid out as the renderer stores it.</summary>
    private static Matrix4x4 ToRayModel(E.Matrix4x4 m) => new(
        m.m00, m.m01, m.m02, m.m03,
        m.m10, m.m11, m.m12, m.m13,
        -m.m20, -m.m21, -m.m22, -m.m23,
        m.m30, m.m31, m.m32, m.m33);

    /// <summary>An engine matrix as the renderer stores it, unchanged (immediate drawing brings its own view).</summary>
    private static Matrix4x4 ToRayMatrix(E.Matrix4x4 m) => new(
        m.m00, m.m01, m.m02, m.m03,
        m.m10, m.m11, m.m12, m.m13,
        m.m20, m.m21, m.m22, m.m23,
        m.m30, m.m31, m.m32, m.m33);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
    internal static Color ToRay(E.Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    private bool _disposed;

    // Must run while the window (and its GL context) still exists.
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _ui.Dispose();
        _custom.Dispose();
        _gpu.Dispose();
        _shadows?.Dispose();
        _aa?.Dispose();
        _lit.Dispose();
        Raylib.UnloadShader(_skyShader);
    }
}
