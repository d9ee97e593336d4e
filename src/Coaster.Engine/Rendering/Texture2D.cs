using StbImageSharp;

namespace Coaster.Engine;

/// <summary>Formats a caller may ask for; the engine keeps every texture as RGBA bytes.</summary>
public enum TextureFormat { RGBA32 = 4, RGB24 = 3, ARGB32 = 5, DXT1 = 10, DXT5 = 12 }

/// <summary>
/// A picture in memory: RGBA bytes, top row first. The window host uploads it to the GPU when
/// its version changes.
/// </summary>
public class Texture2D : Texture
{
    public Texture2D(int width, int height)
    {
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
        pixels = new byte[this.width * this.height * 4];
    }

    /// <summary>The format and mipmap choice are accepted for callers' sake; pixels stay RGBA.</summary>
    public Texture2D(int width, int height, TextureFormat format, bool mipChain) : this(width, height)
    {
        this.format = format;
    }

    public TextureFormat format { get; } = TextureFormat.RGBA32;

    public byte[] pixels { get; private set; }

    /// <summary>The most pixels a decoded picture may have (64 MB of RGBA), whatever its file size.</summary>
    public const long MaxImagePixels = 16L * 1024 * 1024;

    /// <summary>Decodes PNG or JPEG bytes into this texture; false (unchanged) when they are not a picture or too large.</summary>
    public bool LoadImage(byte[] data)
    {
        if (data is null || data.Length == 0) return false;
        try
        {
            // A small file can declare a huge picture: read the size before decoding.
            var info = ImageInfo.FromStream(new MemoryStream(data, false));
            if (info is null || (long)info.Value.Width * info.Value.Height > MaxImagePixels) return false;
            var img = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            width = img.Width;
            height = img.Height;
            pixels = img.Data;
            version++;
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            return false;
        }
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1);
        y = Math.Clamp(y, 0, height - 1);
        // Texture coordinates count rows from the bottom.
        int i = ((height - 1 - y) * width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if (x < 0 || y < 0 || x >= width || y >= height) return;
        int i = ((height - 1 - y) * width + x) * 4;
        pixels[i] = ToByte(c.r); pixels[i + 1] = ToByte(c.g); pixels[i + 2] = ToByte(c.b); pixels[i + 3] = ToByte(c.a);
    }

    public void Fill(Color c)
    {
        byte r = ToByte(c.r), g = ToByte(c.g), b = ToByte(c.b), a = ToByte(c.a);
        for (int i = 0; i < pixels.Length; i += 4) { pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a; }
        version++;
    }

    public void Resize(int w, int h)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
        pixels = new byte[width * height * 4];
        version++;
    }

    /// <summary>Marks pixel changes for upload.</summary>
    public void Apply() => version++;

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public static Texture2D whiteTexture { get; } = MakeWhite();

    private static Texture2D MakeWhite()
    {
        var t = new Texture2D(2, 2) { name = "white" };
        t.Fill(Color.white);
        return t;
    }
}
