namespace Coaster.Engine.UI;

/// <summary>
/// The default look: one small generated texture holding a rounded panel and a disc (both anti-aliased),
/// whose white middle also serves flat quads, so most UI draws from one texture; and the palette.
/// </summary>
public static class UIStyle
{
    private static Texture2D? _atlas;
    private static Sprite? _panel, _disc, _panelSmall;

    public const int AtlasWidth = 128, AtlasHeight = 64;

    public static readonly Color PanelColor = new(0.11f, 0.13f, 0.17f, 0.94f);
    public static readonly Color PanelLight = new(0.19f, 0.22f, 0.28f, 1f);
    public static readonly Color Accent = new(0.16f, 0.52f, 0.96f, 1f);
    public static readonly Color AccentHighlight = new(0.32f, 0.63f, 1f, 1f);
    public static readonly Color AccentPressed = new(0.10f, 0.38f, 0.76f, 1f);
    public static readonly Color Warm = new(0.98f, 0.62f, 0.18f, 1f);
    public static readonly Color TextColor = new(0.95f, 0.96f, 0.98f, 1f);
    public static readonly Color TextDim = new(0.66f, 0.70f, 0.78f, 1f);
    public static readonly Color Disabled = new(0.35f, 0.37f, 0.42f, 1f);
    /// <summary>Dark text for light and warm fills (orange, green), where white would not read.</summary>
    public static readonly Color Ink = new(0.1f, 0.11f, 0.14f, 1f);

    public const int FontSize = 20;
    public const int TitleSize = 30;
    public const float ControlHeight = 44f;

    /// <summary>The shared texture; the host may copy it into its own UI atlas.</summary>
    public static Texture2D atlas => _atlas ??= BuildAtlas();

    /// <summary>Rounded panel, 16-pixel corners, for sliced images.</summary>
    public static Sprite panel => _panel ??= Sprite.Create(atlas, new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 100f, new SpriteBorder(20, 20, 20, 20));

    /// <summary>The same panel drawn with half-size corners.</summary>
    public static Sprite panelSmall => _panelSmall ??= Sprite.Create(atlas, new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 200f, new SpriteBorder(20, 20, 20, 20));

    public static Sprite disc => _disc ??= Sprite.Create(atlas, new Rect(64, 0, 64, 64), new Vector2(0.5f, 0.5f), 100f, default);

    /// <summary>Texture coordinates of a white texel block inside the atlas, for flat colour.</summary>
    public static Rect WhiteUv => new(30f / AtlasWidth, 30f / AtlasHeight, 4f / AtlasWidth, 4f / AtlasHeight);

    private static Texture2D BuildAtlas()
    {
        var t = new Texture2D(AtlasWidth, AtlasHeight) { name = "UIStyleAtlas", wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < AtlasHeight; y++)
            for (int x = 0; x < AtlasWidth; x++)
            {
                float a = x < 64 ? RoundedCoverage(x + 0.5f, y + 0.5f, 64, 64, 16f) : DiscCoverage(x - 64 + 0.5f, y + 0.5f, 32f, 31f);
                t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        t.Apply();
        return t;
    }

    private static float RoundedCoverage(float x, float y, float w, float h, float r)
    {
        float cx = Math.Clamp(x, r, w - r), cy = Math.Clamp(y, r, h - r);
        float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
        return Mathx.Clamp01(r - d + 0.5f);
    }

    private static float DiscCoverage(float x, float y, float c, float r)
    {
        float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
        return Mathx.Clamp01(r - d + 0.5f);
    }

    [ResetOnNewProcess]
    private static void Reset()
    {
        _atlas = null;
        _panel = _disc = _panelSmall = null;
    }
}
