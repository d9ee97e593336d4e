/*
 * Checks where the UI engine places rectangles and how it wraps and measures text. A test opens
 * its own UiScene, builds elements under that scene's canvas and compares what the engine reports
 * with numbers worked out by hand. Positions count from the bottom-left with y upwards; canvasRect
 * is read in canvas units and screenRect in window pixels, and the canvas's scaleFactor converts
 * between them. Rectangles go through AssertRect, which allows for float rounding.
 */
using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Tests.UI;

public class LayoutTests
{
    [Theory]
    // A 1280x720 layout: a 200x50 badge 20 units in from the top-right corner, and a bottom bar inset 10.
    [InlineData(1280, 720, 1.0f, 1060f, 650f, 200f, 50f)]
    [InlineData(1920, 1080, 1.5f, 1590f, 975f, 300f, 75f)]
    public void AnchoredRectanglesFollowTheWindowSize(int w, int h, float scale, float x, float y, float bw, float bh)
    {
        using var ui = new UiScene(w, h);
        // The badge's top-right corner sits 20 units in from the canvas corner, so its left edge
        // is 1280 - 20 - 200 = 1060 and its bottom 720 - 20 - 50 = 650. At 1920x1080 the same
        // figures are multiplied by 1.5.
        var badge = UIFactory.Element("Badge", ui.Canvas.transform, new Vector2(1, 1), new Vector2(-20, -20), new Vector2(200, 50));
        var bar = UIFactory.Stretched("Bar", ui.Canvas.transform);
        // With both y anchors at 0 the full stretch becomes a strip along the bottom edge. The y
        // offsets are then plain heights, so 10 to 70 gives a bar 60 units tall, while the x
        // offsets still inset it from both sides.
        bar.anchorMax = new Vector2(1, 0);
        bar.pivot = new Vector2(0.5f, 0);
        bar.offsetMin = new Vector2(10, 10);
        bar.offsetMax = new Vector2(-10, 70);
        ui.Host.Step();

        Assert.Equal(scale, ui.Canvas.scaleFactor, 3);
        AssertRect(new Rect(x, y, bw, bh), badge.screenRect);
        AssertRect(new Rect(10 * scale, 10 * scale, w - 20 * scale, 60 * scale), bar.screenRect);
    }

    [Fact]
    public void ResizingTheWindowMovesAnchoredElementsWithoutRebuilding()
    {
        using var ui = new UiScene(1280, 720);
        var centre = UIFactory.Element("Centre", ui.Canvas.transform, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(100, 100));
        AssertRect(new Rect(590, 310, 100, 100), centre.screenRect);
        // Twice the window gives twice the scale, so 590, 310 and 100 become 1180, 620 and 200 on
        // the same RectTransform.
        ui.Resize(2560, 1440);
        AssertRect(new Rect(1180, 620, 200, 200), centre.screenRect);
    }

    [Fact]
    public void ScaledParentScalesChildrenAboutItsPivot()
    {
        using var ui = new UiScene(1280, 720);
        var panel = UIFactory.Element("Panel", ui.Canvas.transform, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(200, 100));
        panel.pivot = new Vector2(0.5f, 0.5f);
        var child = UIFactory.Stretched("Child", panel, 10);
        // Scaling about the centre pivot keeps the panel's middle at (640, 360) while 200x100
        // becomes 400x200, hence the corner at (440, 260). The child's inset of 10 doubles as
        // well: 440 + 20 = 460, and its width is (200 - 20) * 2 = 360.
        panel.transform.localScale = new Vector3(2, 2, 1);
        UISystem.Current.UpdateLayout();
        AssertRect(new Rect(440, 260, 400, 200), panel.canvasRect);
        AssertRect(new Rect(460, 280, 360, 160), child.canvasRect);
    }

    [Fact]
    public void GridAndVerticalGroupsPlaceTilesAndFitTheirContent()
    {
        using var ui = new UiScene();
        var list = UIFactory.Element("List", ui.Canvas.transform, new Vector2(0, 1), Vector2.zero, new Vector2(330, 0));
        var grid = list.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100, 60);
        grid.spacing = new Vector2(10, 10);
        list.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        // The tiles start at 1x1, so the 100x60 found below can only come from the grid's
        // cellSize.
        var tiles = Enumerable.Range(0, 7).Select(i => UIFactory.Element($"Tile{i}", list, Vector2.zero, Vector2.zero, Vector2.one)).ToList();
        ui.Host.Step();

        // Three columns fit in 330 units; seven tiles make three rows.
        Assert.Equal(3 * 60 + 2 * 10, list.rect.height, 2);
        // Three columns need 3 * 100 + 2 * 10 = 320 units; a fourth would need 430. Tiles fill a
        // row before starting the next, so tile 3 opens the second row, whose bottom lies 60 + 10
        // + 60 = 130 below the top, and tile 6 the third, at 200.
        AssertRect(new Rect(0, 720 - 60, 100, 60), tiles[0].canvasRect);
        AssertRect(new Rect(220, 720 - 60, 100, 60), tiles[2].canvasRect);
        AssertRect(new Rect(0, 720 - 130, 100, 60), tiles[3].canvasRect);
        AssertRect(new Rect(0, 720 - 200, 100, 60), tiles[6].canvasRect);
    }

    [Fact]
    public void TextWrapsAndBestFitStaysWithinItsMaximum()
    {
        using var ui = new UiScene();
        var text = UIFactory.Label(UIFactory.Element("Box", ui.Canvas.transform, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(160, 200)), "the quick brown fox jumps over the lazy dog", 20);
        var layout = text.GetLayout();
        Assert.True(layout.Lines.Count >= 3, $"expected wrapping, got {layout.Lines.Count} lines");
        Assert.All(layout.Lines, l => Assert.True(l.Width <= 160.01f, $"'{l.Text}' is {l.Width} wide"));
        // Joining with single spaces restores the sentence only if lines break at spaces, drop the
        // space at the break and lose no word.
        Assert.Equal("the quick brown fox jumps over the lazy dog", string.Join(" ", layout.Lines.Select(l => l.Text)));

        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 8;
        text.resizeTextMaxSize = 30;
        int size = text.cachedFontSize;
        // The label was made at size 20, so a result of 21 or more shows that best fit can grow
        // text past its set size.
        Assert.InRange(size, 21, 30);
        text.text = "x";
        // New text must cause a new fit: one letter has room at the maximum, so a size kept from
        // the sentence would show here if it was smaller.
        Assert.Equal(30, text.cachedFontSize);
    }

    [Fact]
    public void FontMetricsComeFromTheShippedFont()
    {
        using var ui = new UiScene();
        var font = Font.defaultFont;
        Assert.EndsWith("DejaVuSans.ttf", font.path);
        // Proportional: "W" is far wider than "i"; a line is about 1.16 em tall.
        Assert.True(font.metrics.Advance('W') > 2 * font.metrics.Advance('i'));
        Assert.InRange(font.LineHeight(100), 100, 130);
        // Widths add up letter by letter for this pair, with no kerning between them.
        Assert.Equal(font.MeasureWidth("ab", 20), font.MeasureWidth("a", 20) + font.MeasureWidth("b", 20), 3);
    }

    /// <summary>
    /// Compares position and size with a tolerance of 0.05. A NaN in any field fails too, because
    /// comparisons with NaN are false.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(MathF.Abs(expected.x - actual.x) < 0.05f && MathF.Abs(expected.y - actual.y) < 0.05f
            && MathF.Abs(expected.width - actual.width) < 0.05f && MathF.Abs(expected.height - actual.height) < 0.05f,
            $"expected {expected}, got {actual}");
    }
}
