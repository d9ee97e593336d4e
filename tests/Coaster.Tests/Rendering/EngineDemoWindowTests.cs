using Coaster.Engine.Demo;
using Coaster.Engine.UI;
using Coaster.Tests.Window;
using StbImageSharp;

namespace Coaster.Tests.Rendering;

[WindowTests]
public class EngineDemoWindowTests
{
    /// <summary>
    /// Lines across the yellow sphere (rows and columns through its longest unbroken run) and, of
    /// them, how many darken and brighten again more often than a smooth lit ball does: once up to
    /// the lit side and down the far one. Acne and a terminator clamped per vertex both show as
    /// dark streaks, each adding a turn.
    /// </summary>
    private static (int lines, int extraTurns) SphereTurns(ImageResult image)
    {
        int w = image.Width, h = image.Height;
        bool Ball(int x, int y)
        {
            int i = (y * w + x) * 4, r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
            return r >= g && r > b + 25 && g > 0.6 * r;
        }
        double L(int x, int y)
        {
            int i = (y * w + x) * 4;
            return 0.3 * image.Data[i] + 0.59 * image.Data[i + 1] + 0.11 * image.Data[i + 2];
        }
        int lines = 0, extra = 0;
        void Line(int count, Func<int, bool> inside, Func<int, double> at)
        {
            int start = 0, end = 0, s = -1;
            for (int i = 0; i <= count; i++)
            {
                bool inBall = i < count && inside(i);
                if (inBall && s < 0) s = i;
                if (!inBall && s >= 0)
                {
                    if (i - s > end - start) (start, end) = (s, i);
                    s = -1;
                }
            }
            if (end - start < 30) return;
            lines++;
            // Turns with a hysteresis of 1.5 levels, so the picture's own rounding is not counted.
            int turns = 0, dir = 0;
            double reference = at(start + 3);
            for (int i = start + 4; i < end - 3; i++)
            {
                double v = at(i);
                if (dir >= 0 && v < reference - 1.5) { if (dir > 0) turns++; dir = -1; reference = v; }
                else if (dir <= 0 && v > reference + 1.5) { if (dir < 0) turns++; dir = 1; reference = v; }
                else if ((dir > 0 && v > reference) || (dir < 0 && v < reference)) reference = v;
            }
            extra += Math.Max(0, turns - 1);
        }
        for (int y = 0; y < h; y++) Line(w, x => Ball(x, y), x => L(x, y));
        for (int x = 0; x < w; x++) Line(h, y => Ball(x, y), y => L(x, y));
        return (lines, extra);
    }

    [Fact]
    public void TheSphereShadesWithoutStreaksAndTheTitleIsSetInTheUiFont()
    {
        var (image, output) = GameProcess.Screenshot("--scene", EngineDemoScene.SceneName, "--frames", "60");
        Assert.DoesNotContain("[error]", output);
        // About one line in eight turned too often under a per-vertex terminator and acne; one in forty now.
        var (lines, extra) = SphereTurns(image);
        Assert.True(lines > 150, $"only {lines} lines across the sphere");
        Assert.True(extra < lines * 0.06, $"{extra} extra turns over {lines} lines across the sphere");

        // The title, "Coaster - engine demo" at 28 px from (16, 16): the sans-serif's width, its edges
        // smoothed (the pixel font draws only whole pixels of ink).
        int i0 = (60 * image.Width + 5) * 4;
        var sky = (r: image.Data[i0], g: image.Data[i0 + 1], b: image.Data[i0 + 2]);
        int ink = 0, partial = 0, left = int.MaxValue, right = 0;
        for (int y = 8; y < 56; y++)
            for (int x = 4; x < 420; x++)
            {
                int i = (y * image.Width + x) * 4, r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
                if (Math.Abs(r - sky.r) + Math.Abs(g - sky.g) + Math.Abs(b - sky.b) < 12) continue;
                ink++;
                if (Math.Min(r, Math.Min(g, b)) < 235) partial++;
                (left, right) = (Math.Min(left, x), Math.Max(right, x));
            }
        Assert.True(ink > 500, "no title over the sky");
        Assert.True(partial > ink / 4, $"only {partial} of the title's {ink} pixels are smoothed edges");
        var font = FontMetrics.FromFile(Path.Combine(AppContext.BaseDirectory, "content", Font.DefaultFontPath));
        double expected = "Coaster - engine demo".Sum(font.Advance) * 28;
        Assert.True(Math.Abs(right - left + 1 - expected) < 8, $"the title is {right - left + 1} pixels wide, the UI font sets it in {expected:0}");
    }
}
