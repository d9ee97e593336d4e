using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using E = Coaster.Engine;
using UI = Coaster.Engine.UI;

namespace Coaster.Desktop;

/// <summary>
/// Draws the UI canvases' draw lists. Glyphs of the shipped font and the style's panel texture share
/// one atlas, so a screen of panels and labels goes out in very few draw calls; text is placed by the
/// engine's own font metrics, so the window shows exactly the layout the headless tests check.
/// </summary>
internal sealed unsafe class UIRenderer : IDisposable
{
    private const int BaseSize = 48;
    private readonly Rectangle[] _recs;
    private readonly GlyphInfo[] _glyphs;
    private readonly int _baseSize;
    private readonly Texture2D _atlas;
    private readonly int _atlasW, _atlasH, _styleY;
    private readonly Dictionary<int, int> _glyphIndex = new();
    // Glyph index by character for the Latin range, -1 where the font has none.
    private readonly int[] _glyphByChar = new int[256];
    private readonly GpuCache _gpu;
    private uint _boundTexture;

    public int TextureSwitches { get; private set; }
    public int Quads { get; private set; }

    public UIRenderer(GpuCache gpu)
    {
        _gpu = gpu;
        var path = UI.Font.defaultFont.path;
        var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).Concat(new[] { 0x2026, 0x20AC, 0x2022, 0x2013, 0x2014, 0x2019, 0x201C, 0x201D }).ToArray();
        bool own = path.Length > 0 && File.Exists(path);
        var font = own ? Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length) : Raylib.GetFontDefault();
        _baseSize = font.BaseSize;
        _recs = new Rectangle[font.GlyphCount];
        _glyphs = new GlyphInfo[font.GlyphCount];
        Array.Fill(_glyphByChar, -1);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            _recs[i] = font.Recs[i];
            _glyphs[i] = font.Glyphs[i];
            _glyphIndex[font.Glyphs[i].Value] = i;
            if (font.Glyphs[i].Value is >= 0 and < 256) _glyphByChar[font.Glyphs[i].Value] = i;
        }

        // One RGBA atlas: the font's glyphs on top, the style texture below them.
        var fontImage = Raylib.LoadImageFromTexture(font.Texture);
        Raylib.ImageFormat(ref fontImage, PixelFormat.UncompressedR8G8B8A8);
        var style = E.UI.UIStyle.atlas;
        _styleY = fontImage.Height;
        _atlasW = Math.Max(fontImage.Width, style.width);
        _atlasH = fontImage.Height + style.height;
        var pixels = new byte[_atlasW * _atlasH * 4];
        var src = (byte*)fontImage.Data;
        for (int y = 0; y < fontImage.Height; y++)
            for (int x = 0; x < fontImage.Width; x++)
            {
                int s = (y * fontImage.Width + x) * 4, d = (y * _atlasW + x) * 4;
                // The font atlas holds coverage; glyphs are drawn white and tinted.
                pixels[d] = 255; pixels[d + 1] = 255; pixels[d + 2] = 255; pixels[d + 3] = src[s + 3];
            }
        Raylib.UnloadImage(fontImage);
        for (int y = 0; y < style.height; y++)
            Array.Copy(style.pixels, y * style.width * 4, pixels, ((_styleY + y) * _atlasW) * 4, style.width * 4);
        fixed (byte* p = pixels)
        {
            var img = new Image { Data = p, Width = _atlasW, Height = _atlasH, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            _atlas = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(_atlas, TextureFilter.Bilinear);
        if (own) Raylib.UnloadFont(font);
    }

    internal Texture2D Atlas => _atlas;
    /// <summary>Row of the atlas where the style texture's pixels start (glyphs lie above).</summary>
    internal int StyleY => _styleY;

    public void BeginFrame() { TextureSwitches = 0; Quads = 0; }

    /// <summary>Draws a screen-space list in window pixels (top-left origin for the renderer).</summary>
    public void DrawScreen(UI.UIDrawList list, int screenHeight)
    {
        float f = list.scaleFactor;
        DrawList(list, new Placement(new Vector3(0, screenHeight, 0), new Vector3(f, 0, 0), new Vector3(0, -f, 0), flat: true));
        Flush();
    }

    /// <summary>Draws a world-space list through the current 3D matrices (z mirrored as for meshes).</summary>
    public void DrawWorld(UI.UIDrawList list)
    {
        var canvas = list.canvas!;
        var rt = UI.RectTransform.Of(canvas.gameObject);
        float ox = rt.sizeDelta.x * rt.pivot.x, oy = rt.sizeDelta.y * rt.pivot.y;
        DrawList(list, Placement.InPlane(canvas.transform.localToWorldMatrix, -ox, -oy, 1f));
        Flush();
    }

    private readonly UI.UIDrawList _worldText = new();

    /// <summary>
    /// Draws a text mesh through the current 3D matrices: laid out by the engine's metrics (lines
    /// aligned within the block), the block placed by its anchor in the object's plane.
    /// </summary>
    public void DrawWorldText(E.TextMesh tm)
    {
        var font = tm.usedFont;
        var size = UI.TextLayout.Build(tm.text, font, tm.fontSize, new E.Rect(0, 0, 1E6f, 1E6f), UI.TextAnchor.UpperLeft,
            UI.HorizontalWrapMode.Overflow, UI.VerticalWrapMode.Overflow, tm.lineSpacing);
        var block = new E.Rect(0, 0, size.Width, size.Height);
        var lines = UI.TextLayout.Build(tm.text, font, tm.fontSize, block, (UI.TextAnchor)Math.Clamp((int)tm.alignment, 0, 2),
            UI.HorizontalWrapMode.Overflow, UI.VerticalWrapMode.Overflow, tm.lineSpacing);
        _worldText.Clear();
        foreach (var line in lines.Lines) _worldText.AddText(line.Text, line.X, line.Baseline, lines.FontSize, font, tm.color, block);
        var local = tm.localRect;
        DrawList(_worldText, Placement.InPlane(tm.transform.localToWorldMatrix, local.x, local.y, tm.characterSize * 0.1f));
        Flush();
    }

    /// <summary>Draws a world sprite through the current 3D matrices: its quad in the object's plane, tinted.</summary>
    public void DrawWorldSprite(E.SpriteRenderer sr)
    {
        var (tex, uv) = Resolve(sr.sprite!.texture, sr.uvRect);
        Quad(tex, sr.localRect, uv, sr.color, false, default, Placement.InPlane(sr.transform.localToWorldMatrix, 0, 0, 1f));
        Flush();
    }

    private readonly UI.UIDrawList _labels = new();

    /// <summary>
    /// Draws the screen labels (pixels from the top-left) in the UI's own font, so the demo scenes
    /// read like every other screen; a line break starts the next line.
    /// </summary>
    public void DrawLabels(List<E.TextLabel> labels, int screenHeight)
    {
        _labels.Clear();
        var font = UI.Font.defaultFont;
        foreach (var label in labels)
        {
            if (!label.isActiveAndEnabled || string.IsNullOrEmpty(label.text)) continue;
            float size = label.fontSize, x = label.screenPosition.x;
            float baseline = screenHeight - label.screenPosition.y - font.metrics.Ascent * size;
            foreach (var line in label.text.Split('\n'))
            {
                var bounds = new E.Rect(x, baseline - font.metrics.Descent * size, font.MeasureWidth(line, size), font.LineHeight(size));
                _labels.AddText(line, x, baseline, size, font, label.color, bounds);
                baseline -= font.LineHeight(size);
            }
        }
        if (_labels.Items.Count > 0) DrawScreen(_labels, screenHeight);
    }

    /// <summary>
    /// Where canvas units land: origin + x * u + y * v. A flat placement is the window's own axes
    /// (x right, y down), drawn as sprites; others are planes in the world, drawn vertex by vertex.
    /// </summary>
    private readonly struct Placement(Vector3 origin, Vector3 u, Vector3 v, bool flat)
    {
        public readonly Vector3 Origin = origin, U = u, V = v;
        public readonly bool Flat = flat;

        /// <summary>The plane of an object, offset and scaled within it, z mirrored as meshes are.</summary>
        public static Placement InPlane(E.Matrix4x4 m, float dx, float dy, float scale)
        {
            var o = m.MultiplyPoint3x4(new E.Vector3(dx, dy, 0));
            return new Placement(new Vector3(o.x, o.y, -o.z), new Vector3(m.m00, m.m10, -m.m20) * scale, new Vector3(m.m01, m.m11, -m.m21) * scale, flat: false);
        }

        public Vector3 Map(float x, float y) => Origin + x * U + y * V;
    }

    private void DrawList(UI.UIDrawList list, in Placement place)
    {
        var metrics = UI.Font.defaultFont.metrics;
        foreach (ref readonly var item in CollectionsMarshal.AsSpan(list.Items))
        {
            if (!item.IsText)
            {
                var (tex, uv) = Resolve(item.Texture, item.Uv);
                Quad(tex, item.Rect, uv, item.Color, item.Clipped, item.Clip, place);
                continue;
            }
            // The atlas was rasterised at a pixel height of ascent + descent, not at one em.
            var fm = item.Font?.metrics ?? metrics;
            float k = item.FontSize * (fm.Ascent + fm.Descent) / _baseSize;
            float pen = item.X;
            float top = item.Baseline + fm.Ascent * item.FontSize;
            foreach (char c in item.Text!)
            {
                int gi = c < _glyphByChar.Length ? _glyphByChar[c] : _glyphIndex.GetValueOrDefault(c, -1);
                if (c != ' ' && gi >= 0)
                {
                    var rec = _recs[gi];
                    var g = _glyphs[gi];
                    var dest = new E.Rect(pen + g.OffsetX * k, top - (g.OffsetY + rec.Height) * k, rec.Width * k, rec.Height * k);
                    // Atlas rows count from the top; engine texture coordinates from the bottom.
                    var uv = new E.Rect(rec.X / _atlasW, 1f - (rec.Y + rec.Height) / _atlasH, rec.Width / _atlasW, rec.Height / _atlasH);
                    Quad(_atlas, dest, uv, item.Color, item.Clipped, item.Clip, place);
                }
                pen += fm.Advance(c) * item.FontSize;
            }
        }
    }

    private (Texture2D tex, E.Rect uv) Resolve(E.Texture? texture, E.Rect uv)
    {
        if (texture is null || ReferenceEquals(texture, E.UI.UIStyle.atlas))
        {
            var st = E.UI.UIStyle.atlas;
            // Style pixels sit below the glyphs; flip to the atlas's top-down rows.
            float u0 = uv.x * st.width / _atlasW, u1 = uv.xMax * st.width / _atlasW;
            float t0 = (_styleY + (1 - uv.yMax) * st.height) / _atlasH, t1 = (_styleY + (1 - uv.y) * st.height) / _atlasH;
            return (_atlas, new E.Rect(u0, 1 - t1, u1 - u0, t1 - t0));
        }
        if (texture is E.Texture2D t2) return (_gpu.GetTexture(t2), uv);
        if (texture is E.RenderTexture rtex && _gpu.TryGetRenderTexture(rtex, out var target)) return (target.Texture, new E.Rect(uv.x, 1 - uv.yMax, uv.width, uv.height));
        return (_atlas, uv);
    }

    private void Quad(Texture2D tex, E.Rect r, E.Rect uv, E.Color c, bool clipped, E.Rect clip, in Placement place)
    {
        if (clipped)
        {
            float x0 = MathF.Max(r.xMin, clip.xMin), y0 = MathF.Max(r.yMin, clip.yMin), x1 = MathF.Min(r.xMax, clip.xMax), y1 = MathF.Min(r.yMax, clip.yMax);
            if (x1 <= x0 || y1 <= y0) return;
            float fu = uv.width / r.width, fv = uv.height / r.height;
            uv = new E.Rect(uv.x + (x0 - r.x) * fu, uv.y + (y0 - r.y) * fv, (x1 - x0) * fu, (y1 - y0) * fv);
            r = new E.Rect(x0, y0, x1 - x0, y1 - y0);
        }
        if (tex.Id != _boundTexture)
        {
            Flush();
            _boundTexture = tex.Id;
            TextureSwitches++;
        }
        var color = new Color(B(c.r), B(c.g), B(c.b), B(c.a));
        // Texture rows: engine v up; the renderer's t down from the top of the image.
        float s0 = uv.x, s1 = uv.xMax, tTop = 1 - uv.yMax, tBottom = 1 - uv.y;
        Quads++;
        if (place.Flat)
        {
            // One call per quad: the renderer's own sprite path, the same vertices in the same order.
            var a = place.Map(r.xMin, r.yMax);
            var dest = new Rectangle(a.X, a.Y, r.width * place.U.X, -r.height * place.V.Y);
            var source = new Rectangle(s0 * tex.Width, tTop * tex.Height, (s1 - s0) * tex.Width, (tBottom - tTop) * tex.Height);
            Raylib.DrawTexturePro(tex, source, dest, default, 0f, color);
            return;
        }
        var pa = place.Map(r.xMin, r.yMax);
        var pb = place.Map(r.xMin, r.yMin);
        var pc = place.Map(r.xMax, r.yMin);
        var pd = place.Map(r.xMax, r.yMax);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(s0, tTop); Rlgl.Vertex3f(pa.X, pa.Y, pa.Z);
        Rlgl.TexCoord2f(s0, tBottom); Rlgl.Vertex3f(pb.X, pb.Y, pb.Z);
        Rlgl.TexCoord2f(s1, tBottom); Rlgl.Vertex3f(pc.X, pc.Y, pc.Z);
        Rlgl.TexCoord2f(s1, tTop); Rlgl.Vertex3f(pd.X, pd.Y, pd.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Flush() => _boundTexture = 0;

    private static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Dispose() => Raylib.UnloadTexture(_atlas);
}
