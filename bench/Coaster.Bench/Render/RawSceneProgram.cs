/*
 * Freezes one engine scene into flat arrays and replays it with direct Raylib and rlgl calls, as a
 * baseline to set beside the renderer. Capture is the way in: it reads camera, light, meshes,
 * world sprites and screen sprites in that order, and throws NotSupportedException for scene
 * features it can't reproduce. Draw then replays the arrays each frame: shadow squares, sky,
 * meshes, world sprites, the optional smoothing pass, and screen sprites last. Meshes, textures
 * and shaders are borrowed from the SceneRenderer, which must outlive this object. Dispose frees
 * the font, strings, material map arrays and off-screen target made here.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Coaster.Desktop;
using Raylib_cs;
using E = Coaster.Engine;
using EUI = Coaster.Engine.UI;

namespace Coaster.Bench.Render;

/// <summary>
/// One frozen frame of an engine scene written out as a hand-written Raylib program would draw it:
/// arrays of meshes, materials, matrices, sprites and strings made once, then plain Raylib calls per
/// frame. It draws the renderer's own GPU meshes, textures, lit shader and UI atlas, in the
/// renderer's order and with its culling, depth and blending, so both put the same pixels on screen.
/// </summary>
internal sealed unsafe class RawSceneProgram : IDisposable
{
    private struct MeshDraw
    {
        public Mesh Mesh;
        /// <summary>
        /// Index into _materials, so meshes that share an engine material share one Raylib
        /// material.
        /// </summary>
        public int Material;
        /// <summary>
        /// Model-to-world matrix with z already negated by Mirrored.
        /// </summary>
        public Matrix4x4 Model;
        /// <summary>
        /// 1 when the shader name starts with "Unlit", otherwise 0; a float because it is handed to
        /// the shader program before each draw.
        /// </summary>
        public float Unlit;
        /// <summary>
        /// X holds the mesh's minPixelWidth and Y its thinnestWidth, passed on together with
        /// _metresPerPixel.
        /// </summary>
        public Vector2 KeepWidth;
        public LitPrograms.Program Program;
        /// <summary>
        /// The first sort key of _meshes, and what Draw compares to decide when to switch blending.
        /// </summary>
        public bool Blends;
    }

    /// <summary>
    /// IsText decides which fields count: text uses Text, Position and FontSize, a textured quad
    /// uses Texture, Source and Dest. Color and Clip serve both.
    /// </summary>
    private struct Sprite
    {
        public bool IsText;
        public Texture2D Texture;
        public Rectangle Source, Dest;
        public Color Color;
        /// <summary>
        /// Unmanaged, null-terminated UTF-8 that _strings also records; it stays valid until
        /// Dispose frees it.
        /// </summary>
        public sbyte* Text;
        public Vector2 Position;
        public float FontSize;
        /// <summary>Index into the scissor rectangles, -1 when not clipped.</summary>
        public int Clip;
    }

    /// <summary>Sprites drawn in a plane of the world (text meshes, world-space canvases).</summary>
    private sealed class WorldBlock
    {
        /// <summary>
        /// Column-major, as MultMatrixf reads it: the translation sits at indices 12, 13 and 14.
        /// </summary>
        public readonly float[] Matrix = new float[16];
        public Sprite[] Sprites = [];
    }

    private readonly int _width, _height;
    private readonly LitPrograms _lit;
    private Vector3 _lightDir, _lightColor, _ambient, _groundAmbient, _fogColor, _eye;
    private float _fogDensity;
    // The sun's shadow map: the renderer's depth target, laid where it was laid, and what casts into it.
    private ShadowMap? _shadow;
    /// <summary>
    /// World height of one pixel at distance 1 from the eye. With a 60 degree field of view and
    /// 1080 rows it is 2 * 0.577 / 1080, about 0.00107.
    /// </summary>
    private float _metresPerPixel;
    // Per square of the map, what casts into it.
    private (Mesh Mesh, Matrix4x4 Model)[][] _casters = [];
    /// <summary>
    /// Set by the first Draw that has a shadow map, so that later frames keep the squares already
    /// drawn.
    /// </summary>
    private bool _drawn;
    private Color _clear;
    private bool _sky;
    /// <summary>
    /// Window row of the horizon, counted down from the top; it may lie outside the window when the
    /// camera is pitched steeply.
    /// </summary>
    private float _skyHorizon;
    private Color _skyTop, _skyMid, _skyGround;
    private Matrix4x4 _projection, _view;
    private MeshDraw[] _meshes = [];
    private readonly List<Material> _materials = new();
    private readonly List<WorldBlock> _world = new();
    private Sprite[] _screen = [];
    /// <summary>
    /// Distinct scissor rectangles in window pixels, shared by the sprites through Sprite.Clip.
    /// </summary>
    private readonly List<Rectangle> _clips = new();
    private readonly List<IntPtr> _strings = new();
    private readonly Font _ownFont;
    /// <summary>
    /// A struct copy of _ownFont with its texture replaced by the renderer's atlas. The glyph data
    /// is still that of _ownFont, so this copy must not be unloaded itself.
    /// </summary>
    private Font _font;
    // With anti-aliasing on, the scene is drawn off-screen and copied to the window through the renderer's pass shader.
    private readonly bool _smooth;
    private readonly RenderTexture2D _scene;
    private readonly Shader _pass;
    private readonly int _locTexel;

    private RawSceneProgram(SceneRenderer renderer, int width, int height)
    {
        _width = width;
        _height = height;
        _lit = renderer.Lit;
        // The shipped font at the renderer's size; its glyph rectangles are those of the UI atlas's top rows.
        var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).Concat(new[] { 0x2026, 0x20AC, 0x2022, 0x2013, 0x2014, 0x2019, 0x201C, 0x201D }).ToArray();
        // The glyph rectangles are used against the atlas texture, so size 48 and the order of the
        // codepoints must match how the atlas was packed.
        _ownFont = Raylib.LoadFontEx(EUI.Font.defaultFont.path, 48, codepoints, codepoints.Length);
        _font = _ownFont;
        _font.Texture = renderer.UI.Atlas;
        if (renderer.AntiAliasing is { } aa)
        {
            // The off-screen target exists only when the renderer has anti-aliasing on; _smooth
            // guards its use in Draw and its release in Dispose.
            _smooth = true;
            _pass = aa.Shader;
            _locTexel = Raylib.GetShaderLocation(_pass, "texel");
            _scene = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_scene.Texture, TextureFilter.Bilinear);
        }
    }

    /// <summary>Takes what the scene shows now (one camera drawing to the window) as fixed draw data.</summary>
    public static RawSceneProgram Capture(E.Engine engine, SceneRenderer renderer, int width, int height)
    {
        var p = new RawSceneProgram(renderer, width, height);
        var cams = engine.Render.Cameras.Where(c => c.isActiveAndEnabled).ToList();
        // Draw sets one projection for the whole window, so a second camera, a render target or a
        // partial viewport can't be shown and is refused.
        if (cams.Count != 1 || cams[0].targetTexture is not null || cams[0].rect != new E.Rect(0, 0, 1, 1))
            throw new NotSupportedException("The hand-written program draws one full-window camera.");
        var cam = cams[0];
        p.CaptureCamera(cam);
        // Light comes before meshes because it sets _shadow, which CaptureMeshes binds into each
        // material it makes.
        p.CaptureLight(engine, renderer, cam);
        p.CaptureMeshes(engine, renderer, cam);
        var lists = EUI.UISystem.Current.BuildDrawLists();
        foreach (var list in lists)
        {
            if (list.canvas is not { isWorldSpace: true } canvas) continue;
            if (canvas.eventCamera is { } ec && !ReferenceEquals(ec, cam)) throw new NotSupportedException("World canvas of another camera.");
            var rt = EUI.RectTransform.Of(canvas.gameObject);
            // Moves the origin from the pivot to the lower left corner of the canvas: a 200 by 100
            // canvas with its pivot at 0.5, 0.5 is shifted by -100, -50.
            var local = Translate(-rt.sizeDelta.x * rt.pivot.x, -rt.sizeDelta.y * rt.pivot.y, 0);
            p.AddWorld(canvas.transform.localToWorldMatrix * local, list, renderer);
        }
        var screen = new List<Sprite>();
        foreach (var list in lists)
            if (list.canvas is { isWorldSpace: false }) p.AddSprites(list, list.scaleFactor, height, renderer, screen, scissor: true);
        // Added after the canvases, so the developer UI is painted over them; its coordinates are
        // already in pixels, hence the scale of 1.
        p.AddSprites(EUI.DevGui.DrawList, 1f, height, renderer, screen, scissor: true);
        p._screen = screen.ToArray();
        if (engine.Render.Labels.Any(l => l.isActiveAndEnabled && !string.IsNullOrEmpty(l.text)))
            throw new NotSupportedException("Labels are not part of the hand-written program.");
        return p;
    }

    private void CaptureCamera(E.Camera cam)
    {
        var pos = cam.transform.position;
        var fwd = cam.transform.forward;
        var up = cam.transform.up;
        // Negating z turns the engine's left-handed space into Raylib's right-handed one. The eye,
        // the view vectors, the light and the matrices must all get the same flip.
        var eye = new Vector3(pos.x, pos.y, -pos.z);
        _projection = Raymath.MatrixPerspective(cam.fieldOfView * E.Mathx.Deg2Rad, (double)_width / _height, cam.nearClipPlane, cam.farClipPlane);
        _metresPerPixel = 2f * MathF.Tan(cam.fieldOfView * 0.5f * E.Mathx.Deg2Rad) / _height;
        _view = Raymath.MatrixLookAt(eye, eye + new Vector3(fwd.x, fwd.y, -fwd.z), new Vector3(up.x, up.y, -up.z));
        var bg = cam.backgroundColor;
        _clear = new Color(B(bg.r), B(bg.g), B(bg.b), (byte)255);
        // A camera set to Skybox while no skybox is assigned falls through both branches and is
        // cleared to its background colour.
        if (cam.clearFlags == E.CameraClearFlags.Skybox && E.RenderSettings.skybox is { } sky)
        {
            _sky = true;
            _skyTop = ToRay(sky.GetColor("_SkyColor"));
            _skyMid = ToRay(sky.GetColor("_HorizonColor"));
            _skyGround = ToRay(sky.GetColor("_GroundColor"));
            float pitch = MathF.Asin(Math.Clamp(fwd.y, -1f, 1f));
            float tan = MathF.Tan(cam.fieldOfView * 0.5f * E.Mathx.Deg2Rad);
            // A level camera puts the horizon at half height, row 540 of 1080. With a 60 degree
            // field of view, looking up by 30 degrees makes the two tangents equal and puts it at
            // row 1080, the bottom edge.
            _skyHorizon = _height * 0.5f * (1f + MathF.Tan(pitch) / tan);
        }
        else if (cam.clearFlags is not (E.CameraClearFlags.SolidColor or E.CameraClearFlags.Skybox))
            throw new NotSupportedException("The hand-written program clears the window.");
    }

    private void CaptureLight(E.Engine engine, SceneRenderer renderer, E.Camera cam)
    {
        // First throws when the scene has no active directional light, so a capture needs one.
        var light = engine.Render.Lights.First(l => l.isActiveAndEnabled && l.type == E.LightType.Directional);
        var dir = light.transform.forward;
        var color = light.color * light.intensity;
        var amb = E.RenderSettings.ambientLight;
        var ground = E.RenderSettings.ambientGroundColor;
        var fog = E.RenderSettings.fogColor;
        var eye = cam.transform.position;
        _lightDir = new Vector3(dir.x, dir.y, -dir.z);
        _lightColor = new Vector3(color.r, color.g, color.b);
        _ambient = new Vector3(amb.r, amb.g, amb.b);
        _groundAmbient = new Vector3(ground.r, ground.g, ground.b);
        _fogColor = new Vector3(fog.r, fog.g, fog.b);
        // Fog that is switched off is stored as zero density, so Draw needs no separate flag.
        _fogDensity = E.RenderSettings.fog ? E.RenderSettings.fogDensity : 0f;
        _eye = new Vector3(eye.x, eye.y, -eye.z);
        // Without a shadow map _shadow stays null and _casters empty, and Draw skips the shadow
        // step.
        if (renderer.Shadows is not { } map) return;
        _shadow = map;
        var casters = new List<(Mesh, Matrix4x4)>[ShadowCascades.Count];
        for (int i = 0; i < casters.Length; i++) casters[i] = new();
        foreach (var r in engine.Render.Renderers)
        {
            if (r is not E.MeshRenderer mr || !mr.isActiveAndEnabled || mr.shadowCastingMode == E.ShadowCastingMode.Off) continue;
            // The mask has one bit per layer: an object on layer 3 is kept when bit value 8 is
            // set.
            if ((cam.cullingMask & (1 << mr.gameObject.layer)) == 0) continue;
            if (mr.sharedMaterial is { } m && m.shader.StartsWith("Unlit", StringComparison.Ordinal)) continue;
            if (mr.Mesh is not { } mesh) continue;
            var b = mr.bounds;
            if (!renderer.Gpu.TryGetMesh(mesh, out var gm)) continue;
            // The centre is mirrored in z, but the extents are half sizes without a direction and
            // keep their sign.
            var centre = new Vector3(b.center.x, b.center.y, -b.center.z);
            var extents = new Vector3(b.extents.x, b.extents.y, b.extents.z);
            // A caster that the first square covers and that casts only near goes into square 0
            // alone. Any other caster is added to each square that covers it, so one mesh may
            // appear in several lists.
            bool onlyNear = map.Covers(0, centre, extents) && map.CastsOnlyNear(centre, extents);
            for (int i = 0; i < casters.Length; i++)
                if (map.Covers(i, centre, extents) && (i == 0 || !onlyNear))
                    casters[i].Add((gm, Mirrored(mr.transform.localToWorldMatrix)));
        }
        _casters = casters.Select(c => c.ToArray()).ToArray();
    }

    /// <summary>
    /// Negates the third row, which mirrors world z: a translation of 1, 2, 5 becomes 1, 2, -5.
    /// Rows are passed as rows, which leaves the translation in the fourth column as Raylib's
    /// matrix layout expects. The mirror also reverses the triangle winding, which Draw makes up
    /// for by culling the other face.
    /// </summary>
    private static Matrix4x4 Mirrored(E.Matrix4x4 w) =>
        new(w.m00, w.m01, w.m02, w.m03, w.m10, w.m11, w.m12, w.m13, -w.m20, -w.m21, -w.m22, -w.m23, w.m30, w.m31, w.m32, w.m33);

    private void CaptureMeshes(E.Engine engine, SceneRenderer renderer, E.Camera cam)
    {
        var gpu = renderer.Gpu;
        // Keyed by reference, so each material instance gets one entry even if materials define
        // their own equality.
        var index = new Dictionary<E.Material, int>(ReferenceEqualityComparer.Instance);
        var draws = new List<(float key, MeshDraw draw)>();
        var eye = cam.transform.position;
        foreach (var r in engine.Render.Renderers)
        {
            if (!r.isActiveAndEnabled || (cam.cullingMask & (1 << r.gameObject.layer)) == 0) continue;
            if (r is E.TextMesh tm)
            {
                // Text meshes become world blocks rather than mesh draws; they skip the view test
                // and the sorting below, and keep the order of the renderer list.
                if (!string.IsNullOrEmpty(tm.text)) AddTextMesh(tm);
                continue;
            }
            if (r is not E.MeshRenderer mr || mr.Mesh is not { } mesh) continue;
            // What the renderer leaves out of this view, the program leaves out too.
            if (!SceneRenderer.InView(cam, mr.bounds, (float)_width / _height) || !gpu.TryGetMesh(mesh, out var m, out bool meshOpaque)) continue;
            var mat = mr.sharedMaterial ?? throw new NotSupportedException("Renderer without a material.");
            if (!mat.shader.StartsWith("Unlit", StringComparison.Ordinal) && mat.shader != "Standard")
                throw new NotSupportedException("Custom shaders are not part of the hand-written program.");
            if (!index.TryGetValue(mat, out int mi))
            {
                var rm = Raylib.LoadMaterialDefault();
                // The shader variant depends on whether there is a texture and on the shadow mode;
                // the Program stored in MeshDraw must be picked with the same two values, or the
                // uniforms would go to another shader.
                rm.Shader = _lit.Get(mat.mainTexture is E.Texture2D, renderer.ShadowMode).Shader;
                rm.Maps[0].Color = ToRay(mat.color);
                if (mat.mainTexture is E.Texture2D t2) rm.Maps[0].Texture = gpu.GetTexture(t2);
                // DrawMesh binds the textures found in a material's maps, so the shadow map
                // travels in the metalness slot.
                if (_shadow is not null) rm.Maps[(int)MaterialMapIndex.Metalness].Texture = _shadow.Texture;
                index[mat] = mi = _materials.Count;
                _materials.Add(rm);
            }
            var w = mr.transform.localToWorldMatrix;
            if (mat.renderQueue >= E.RenderQueue.Transparent) throw new NotSupportedException("See-through materials are not part of the hand-written program.");
            // The key is the squared distance from the eye to the centre of the bounds, which
            // sorts like the distance itself: 3 and 5 metres give 9 and 25. Both points are in
            // engine space, so no mirroring is needed.
            draws.Add(((mr.bounds.center - eye).sqrMagnitude, new MeshDraw
            {
                Mesh = m,
                Material = mi,
                Model = Mirrored(w),
                Unlit = mat.shader.StartsWith("Unlit", StringComparison.Ordinal) ? 1f : 0f,
                KeepWidth = new Vector2(mesh.minPixelWidth, mesh.thinnestWidth),
                Program = _lit.Get(mat.mainTexture is E.Texture2D, renderer.ShadowMode),
                Blends = !renderer.DrawsOpaque(mat, meshOpaque),
            }));
        }
        // The renderer's order: those drawn without blending first, each kind nearest first.
        _meshes = draws.OrderBy(d => d.draw.Blends).ThenBy(d => d.key).Select(d => d.draw).ToArray();
    }

    // The text lines as the engine lays them out, then drawn by Raylib's own text call.
    private void AddTextMesh(E.TextMesh tm)
    {
        var font = tm.usedFont;
        var size = EUI.TextLayout.Build(tm.text, font, tm.fontSize, new E.Rect(0, 0, 1E6f, 1E6f), EUI.TextAnchor.UpperLeft,
            EUI.HorizontalWrapMode.Overflow, EUI.VerticalWrapMode.Overflow, tm.lineSpacing);
        var block = new E.Rect(0, 0, size.Width, size.Height);
        var lines = EUI.TextLayout.Build(tm.text, font, tm.fontSize, block, (EUI.TextAnchor)Math.Clamp((int)tm.alignment, 0, 2),
            EUI.HorizontalWrapMode.Overflow, EUI.VerticalWrapMode.Overflow, tm.lineSpacing);
        var list = new EUI.UIDrawList();
        foreach (var line in lines.Lines) list.AddText(line.Text, line.X, line.Baseline, lines.FontSize, font, tm.color, block);
        var local = tm.localRect;
        // A character size of 1 draws one layout unit as 0.1 local units.
        float k = tm.characterSize * 0.1f;
        // No renderer is passed, which works because the list holds text alone; a textured quad
        // would make Source throw.
        AddWorld(tm.transform.localToWorldMatrix * Translate(local.x, local.y, 0) * Scale(k, k, 1), list, null);
    }

    /// <summary>
    /// Sprites in a plane: Raylib draws 2D with y down at z = -1 (its starting batch depth), so the
    /// matrix lifts z by one and flips y into the plane's local frame, then mirrors z as meshes are.
    /// </summary>
    private void AddWorld(E.Matrix4x4 localToWorld, EUI.UIDrawList list, SceneRenderer? renderer)
    {
        var mirror = E.Matrix4x4.identity;
        mirror.m22 = -1;
        // Read from right to left: a sprite point 10, -20, -1 is lifted to 10, -20, 0, flipped to
        // 10, 20, 0, placed in the world and last mirrored in z. Changing the order breaks the
        // placement.
        var m = mirror * localToWorld * Scale(1, -1, 1) * Translate(0, 0, 1);
        var block = new WorldBlock();
        for (int c = 0; c < 4; c++)
            for (int r = 0; r < 4; r++)
                block.Matrix[c * 4 + r] = Get(m, r, c);
        var sprites = new List<Sprite>();
        // With an origin of 0, heights above the plane's origin come out as negative y, which the
        // flip in the matrix undoes.
        AddSprites(list, 1f, 0f, renderer, sprites, scissor: false);
        block.Sprites = sprites.ToArray();
        _world.Add(block);
    }

    /// <summary>
    /// Turns y-up layout units into y-down pixels as originY - y * f. With a height of 1080 and a
    /// scale of 2, a top edge at 100 lands on row 880. Item order is kept, since later sprites
    /// paint over earlier ones.
    /// </summary>
    private void AddSprites(EUI.UIDrawList list, float f, float originY, SceneRenderer? renderer, List<Sprite> into, bool scissor)
    {
        foreach (var item in list.Items)
        {
            int clip = -1;
            if (item.Clipped)
            {
                if (!scissor) throw new NotSupportedException("Clipping in a world plane.");
                var c = item.Clip;
                var rect = new Rectangle(MathF.Round(c.xMin * f), MathF.Round(originY - c.yMax * f), MathF.Round(c.width * f), MathF.Round(c.height * f));
                // Reusing an equal rectangle gives neighbouring sprites the same index, which
                // saves DrawSprites a scissor change. Exact comparison works because the values
                // are rounded.
                clip = _clips.FindIndex(x => x.X == rect.X && x.Y == rect.Y && x.Width == rect.Width && x.Height == rect.Height);
                if (clip < 0) { clip = _clips.Count; _clips.Add(rect); }
            }
            if (item.IsText)
            {
                var em = (item.Font ?? EUI.Font.defaultFont).metrics;
                // Converted once here, so that drawing the text allocates nothing per frame.
                var text = Marshal.StringToCoTaskMemUTF8(item.Text);
                _strings.Add(text);
                // Layout gives the baseline, while DrawTextEx wants the top of the line and the
                // full line height. With ascent 0.9, descent 0.3, size 20 and scale 1, the top
                // lies 18 above the baseline and the font size becomes 24.
                into.Add(new Sprite
                {
                    IsText = true,
                    Text = (sbyte*)text,
                    Position = new Vector2(item.X * f, originY - (item.Baseline + em.Ascent * item.FontSize) * f),
                    FontSize = item.FontSize * (em.Ascent + em.Descent) * f,
                    Color = ToRay(item.Color),
                    Clip = clip,
                });
                continue;
            }
            var (texture, source) = Source(item.Texture, item.Uv, renderer);
            var r = item.Rect;
            into.Add(new Sprite
            {
                Texture = texture,
                Source = source,
                Dest = new Rectangle(r.xMin * f, originY - r.yMax * f, r.width * f, r.height * f),
                Color = ToRay(item.Color),
                Clip = clip,
            });
        }
    }

    // The pixel rectangle of a quad's texture coordinates, in the texture the renderer would bind.
    private (Texture2D, Rectangle) Source(E.Texture? texture, E.Rect uv, SceneRenderer? renderer)
    {
        // Quads without a texture sample the style atlas as well. It lies inside the UI atlas
        // starting at row StyleY, so its own pixel row is offset by that much.
        if (texture is null || ReferenceEquals(texture, EUI.UIStyle.atlas))
        {
            var st = EUI.UIStyle.atlas;
            float styleY = renderer?.UI.StyleY ?? throw new InvalidOperationException();
            return (_font.Texture, new Rectangle(uv.x * st.width, styleY + (1 - uv.yMax) * st.height, uv.width * st.width, uv.height * st.height));
        }
        if (texture is E.Texture2D t2 && renderer is not null)
        {
            var gpu = renderer.Gpu.GetTexture(t2);
            // Texture coordinates run upward and pixel rows downward: v from 0.25 to 0.5 in a
            // texture 256 high starts at row 128 and is 64 high.
            return (gpu, new Rectangle(uv.x * gpu.Width, (1 - uv.yMax) * gpu.Height, uv.width * gpu.Width, uv.height * gpu.Height));
        }
        throw new NotSupportedException("Render textures in the UI are not part of the hand-written program.");
    }

    /// <summary>One frame, between BeginDrawing and EndDrawing.</summary>
    public void Draw()
    {
        if (_shadow is { } map)
        {
            // The scene stands still: like the engine, the squares are drawn once and kept.
            map.Begin();
            // Once _drawn is set the loop body is skipped, though Begin and End still run each
            // frame.
            for (int i = 0; i < _casters.Length && !_drawn; i++)
            {
                map.BeginSquare(i);
                foreach (ref readonly var c in _casters[i].AsSpan()) map.Draw(c.Mesh, c.Model);
                map.EndSquare();
            }
            map.End(_width, _height);
            _drawn = true;
        }
        if (_smooth) Raylib.BeginTextureMode(_scene);
        Raylib.ClearBackground(_sky ? Color.Black : _clear);
        if (_sky)
        {
            float hy = _skyHorizon;
            // Each gradient spans at least one window height from the horizon, and the two
            // together cover the window wherever the horizon is. For row 540 of 1080 they run from
            // -540 to 540 and from 540 to 1620.
            int y0 = (int)MathF.Min(0, hy - _height), y1 = (int)hy, y2 = (int)MathF.Max(_height, hy + _height);
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableColorBlend();
            Raylib.DrawRectangleGradientV(0, y0, _width, y1 - y0, _skyTop, _skyMid);
            Raylib.DrawRectangleGradientV(0, y1, _width, y2 - y1, _skyMid, _skyGround);
            // Rlgl queues shapes and draws them later with the state of that moment, so the sky
            // must be flushed before blending comes back on.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        // Flushes whatever is still queued in 2D before the matrices change under it.
        Rlgl.DrawRenderBatchActive();

        Rlgl.SetMatrixProjection(_projection);
        Rlgl.SetMatrixModelView(_view);
        Rlgl.EnableDepthTest();
        // The z mirror turns the engine's clockwise fronts into the renderer's backs.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        _lit.SetLight(_lightDir, _lightColor, _ambient, _groundAmbient, _fogColor, _fogDensity);
        _lit.SetViewPos(_eye);
        _lit.SetShadow(_shadow);
        // Matches the state left by the code above. As _meshes is sorted by Blends, the loop
        // switches blending off at most once and on at most once.
        bool blending = true;
        foreach (ref readonly var d in _meshes.AsSpan())
        {
            if (d.Blends != blending)
            {
                if (d.Blends) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend();
                blending = d.Blends;
            }
            // Meshes share shader programs, so these values are set again for each draw; otherwise
            // the previous mesh's values would remain.
            LitPrograms.SetUnlit(d.Program, d.Unlit);
            LitPrograms.SetKeepWidth(d.Program, _metresPerPixel, d.KeepWidth.X, d.KeepWidth.Y);
            Raylib.DrawMesh(d.Mesh, _materials[d.Material], d.Model);
        }
        // Reached with blending off when the last mesh was opaque; the text that follows needs it
        // on.
        if (!blending) Rlgl.EnableColorBlend();

        // Text and signs in the world: hidden by the geometry, seen from both sides, not writing depth.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (var block in _world)
        {
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.PushMatrix();
            fixed (float* m = block.Matrix) Rlgl.MultMatrixf(m);
            DrawSprites(block.Sprites);
            Rlgl.PopMatrix();
            // The pushed matrix is applied as vertices are queued, so popping it first does no
            // harm. The flush has to come before depth writing is enabled again below.
            Rlgl.DrawRenderBatchActive();
        }
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();

        if (_smooth)
        {
            Raylib.EndTextureMode();
            Rlgl.DisableBackfaceCulling();
            // The copy must replace the window's pixels whatever alpha the scene left in the
            // target.
            Rlgl.DisableColorBlend();
            Raylib.BeginShaderMode(_pass);
            // The size of one pixel in texture coordinates, for example 1/1920 by 1/1080.
            Raylib.SetShaderValue(_pass, _locTexel, new Vector2(1f / _width, 1f / _height), ShaderUniformDataType.Vec2);
            // The negative height flips the image, because OpenGL stores render textures bottom
            // row first.
            Raylib.DrawTextureRec(_scene.Texture, new Rectangle(0, 0, _width, -_height), Vector2.Zero, Color.White);
            Raylib.EndShaderMode();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            Rlgl.EnableBackfaceCulling();
        }

        // Replaces the camera matrices with a pixel projection, origin at the top left and y down.
        // The UI is drawn after the smoothing pass and so isn't filtered by it.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, _width, _height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        DrawSprites(_screen);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Changes the scissor only where the clip index differs from the previous sprite's, and closes
    /// one still open at the end. Sprites of world blocks all carry -1, so no scissor is set for
    /// them.
    /// </summary>
    private void DrawSprites(Sprite[] sprites)
    {
        int clip = -1;
        foreach (ref readonly var s in sprites.AsSpan())
        {
            if (s.Clip != clip)
            {
                if (clip >= 0) Raylib.EndScissorMode();
                clip = s.Clip;
                if (clip >= 0)
                {
                    var c = _clips[clip];
                    Raylib.BeginScissorMode((int)c.X, (int)c.Y, (int)c.Width, (int)c.Height);
                }
            }
            if (s.IsText) Raylib.DrawTextEx(_font, s.Text, s.Position, s.FontSize, 0f, s.Color);
            else Raylib.DrawTexturePro(s.Texture, s.Source, s.Dest, Vector2.Zero, 0f, s.Color);
        }
        if (clip >= 0) Raylib.EndScissorMode();
    }

    private static E.Matrix4x4 Translate(float x, float y, float z) => E.Matrix4x4.TRS(new E.Vector3(x, y, z), E.Quaternion.identity, E.Vector3.one);
    private static E.Matrix4x4 Scale(float x, float y, float z) => E.Matrix4x4.TRS(E.Vector3.zero, E.Quaternion.identity, new E.Vector3(x, y, z));

    /// <summary>
    /// The last arm catches 3, 3 and also any index out of range, so callers must stay within 0 to
    /// 3.
    /// </summary>
    private static float Get(E.Matrix4x4 m, int row, int col) => (row, col) switch
    {
        (0, 0) => m.m00, (0, 1) => m.m01, (0, 2) => m.m02, (0, 3) => m.m03,
        (1, 0) => m.m10, (1, 1) => m.m11, (1, 2) => m.m12, (1, 3) => m.m13,
        (2, 0) => m.m20, (2, 1) => m.m21, (2, 2) => m.m22, (2, 3) => m.m23,
        (3, 0) => m.m30, (3, 1) => m.m31, (3, 2) => m.m32, _ => m.m33,
    };

    /// <summary>
    /// Rounds to the nearest byte and clamps: 0.5 gives 128, 1.2 gives 255 and -0.1 gives 0.
    /// </summary>
    private static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
    private static Color ToRay(E.Color c) => new(B(c.r), B(c.g), B(c.b), B(c.a));

    /// <summary>
    /// Draw must not be called afterwards, since the sprites still point at the freed strings and
    /// font. The atlas, shadow map and lit programs belong to the renderer and are left alone.
    /// </summary>
    public void Dispose()
    {
        // The materials borrow the renderer's shader and textures: free only their own map arrays.
        foreach (var m in _materials) Raylib.MemFree(m.Maps);
        _materials.Clear();
        foreach (var s in _strings) Marshal.FreeCoTaskMem(s);
        _strings.Clear();
        Raylib.UnloadFont(_ownFont);
        if (_smooth) Raylib.UnloadRenderTexture(_scene);
    }
}
