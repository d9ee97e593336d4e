/*
 * Checks the rectangles that UILayout's containers give their children. A theory takes a case
 * name, has Build create that screen inside a fixed area, steps one frame so layout runs, and then
 * compares the parts' canvasRect with the expected values. Build returns its expectations before
 * layout has happened, so it hands back live transforms and not measured rectangles. A separate
 * test covers a scroll list that shares a column with a title.
 */
using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Tests.UI;

public class UILayoutTests
{
    // Each case builds a small screen in a 400x300 area at the canvas's top-left (canvas units, y up)
    // and names where its parts must land after a frame.
    public static TheoryData<string> Screens => new() { "column", "row shares", "row pushes to ends", "hidden leaves no gap", "grid", "titled panel", "scroll list", "scroll row" };

    [Theory]
    [MemberData(nameof(Screens))]
    public void ContainersPlaceTheirChildrenAsAScreenWould(string screen)
    {
        using var ui = new UiScene();
        var area = UIFactory.Element("Area", ui.Canvas.transform, UILayout.TopLeft, Vector2.zero, new Vector2(400, 300));
        var expected = Build(screen, area);
        ui.Host.Step();
        foreach (var (part, rect) in expected) AssertRect(rect, part.canvasRect, part.name);
    }

    private static List<(RectTransform part, Rect rect)> Build(string screen, RectTransform area)
    {
        // A rectangle by its top-left corner measured down from the canvas top (720).
        static Rect Down(float x, float top, float w, float h) => new(x, 720 - top - h, w, h);
        // Default heights seen in these cases are 28 for a label and 44 for a button. For example,
        // Down(5, 43, 390, 44) is a rectangle whose bottom lies at 720 - 43 - 44 = 633.
        switch (screen)
        {
            case "column":
            {
                // Tops add up from the padding: the label at 5, then 5 + 28 + 10 = 43, 43 + 44 +
                // 10 = 97 and 97 + 20 + 10 = 127. The spacer is a child like the others, so it has
                // spacing on both sides. Width is 400 - 5 - 5 = 390.
                var column = UILayout.Column(area, spacing: 10, padding: new RectOffset(5, 5, 5, 5));
                var label = UILayout.Label(column, "Title");
                var first = UILayout.Button(column, "First");
                var gap = UILayout.Space(column, 20);
                var second = UILayout.Button(column, "Second");
                return [(label.rectTransform, Down(5, 5, 390, 28)), (first.rectTransform, Down(5, 43, 390, 44)),
                    (gap, Down(5, 97, 390, 20)), (second.rectTransform, Down(5, 127, 390, 44))];
            }
            case "row shares":
            {
                // Buttons without a width split what the spacing leaves: (400 - 10) / 2 = 195, so
                // the second starts at 195 + 10 = 205.
                var row = UILayout.Row(UILayout.Column(area), spacing: 10);
                var play = UILayout.Button(row, "Play");
                var shop = UILayout.Button(row, "Shop");
                return [(row, Down(0, 0, 400, 44)), (play.rectTransform, Down(0, 0, 195, 44)), (shop.rectTransform, Down(205, 0, 195, 44))];
            }
            case "row pushes to ends":
            {
                var row = UILayout.Row(UILayout.Column(area, padding: new RectOffset(10, 10, 10, 10)));
                var back = UILayout.Button(row, "Back", width: 100);
                // The flexible part takes up the spare width, which pushes OK against the right
                // padding: 400 - 10 - 80 = 310.
                UILayout.Flexible(row);
                var ok = UILayout.Button(row, "OK", width: 80, height: 52);
                // The row is as tall as its tallest part, and the shorter one fills it.
                return [(back.rectTransform, Down(10, 10, 100, 52)), (ok.rectTransform, Down(310, 10, 80, 52))];
            }
            case "hidden leaves no gap":
            {
                var row = UILayout.Row(UILayout.Column(area), spacing: 10);
                // An inactive child takes neither a share nor its spacing, so the remaining button
                // gets the full 400 and not 390.
                UILayout.Button(row, "Hidden").gameObject.SetActive(false);
                var shown = UILayout.Button(row, "Shown");
                return [(shown.rectTransform, Down(0, 0, 400, 44))];
            }
            case "grid":
            {
                // Cells repeat every 110 across and 70 down. Tile 2 is at 5 + 2 * 110 = 225; tile
                // 4 is second in the second row, at 5 + 110 = 115 and 5 + 70 = 75.
                var grid = UILayout.Grid(area, new Vector2(100, 60), columns: 3, spacing: new Vector2(10, 10), padding: new RectOffset(5, 5, 5, 5));
                var tiles = Enumerable.Range(0, 5).Select(i => UILayout.Button(grid, $"Tile {i}")).ToList();
                return [(tiles[0].rectTransform, Down(5, 5, 100, 60)), (tiles[2].rectTransform, Down(225, 5, 100, 60)), (tiles[4].rectTransform, Down(115, 75, 100, 60))];
            }
            case "titled panel":
            {
                // The button's top is computed from LineHeight, so the case follows a change of
                // title size or font, but not one of the padding.
                var panel = UILayout.TitledPanel(area, "Settings", spacing: 12);
                var first = UILayout.Button(panel, "Sound");
                // Padding 20 at the sides and 18 at the top, then the title's line.
                return [(panel, Down(0, 0, 400, 300)), (first.rectTransform, Down(20, 18 + UILayout.LineHeight(UIStyle.TitleSize) + 12, 360, 44))];
            }
            case "scroll list":
            {
                // Width is 400 - 8 - 22 = 370 and height 8 * 44 + 7 * 4 = 380, more than the
                // area's 300. The last row starts at 344, outside the area, because canvasRect is
                // the layout rectangle before clipping.
                var content = UILayout.ScrollList(area, spacing: 4);
                var rows = Enumerable.Range(0, 8).Select(i => UILayout.Button(content, $"Row {i}")).ToList();
                // The viewport sits 8 in from the panel (22 on the scrollbar's side); the content grows with its rows.
                return [(content, Down(8, 8, 370, 8 * 44 + 7 * 4)), (rows[0].rectTransform, Down(8, 8, 370, 44)), (rows[7].rectTransform, Down(8, 8 + 7 * 48, 370, 44))];
            }
            case "scroll row":
            {
                // Here the width grows, to 6 * 120 + 5 * 10 = 770, while the height is fixed by
                // the viewport at 300 - 8 - 20 = 272. Tiles keep their own height of 200 and are
                // not stretched to fill it.
                var content = UILayout.ScrollRow(area, spacing: 10);
                var tiles = Enumerable.Range(0, 6).Select(i => UILayout.Button(content, $"Park {i}", width: 120, height: 200)).ToList();
                // The viewport sits 8 in from the panel and 20 above its bottom (the bar); the row grows to the right.
                return [(content, Down(8, 8, 6 * 120 + 5 * 10, 272)), (tiles[0].rectTransform, Down(8, 8, 120, 200)), (tiles[5].rectTransform, Down(8 + 5 * 130, 8, 120, 200))];
            }
            // A name listed in Screens without a case here fails loudly, where an empty list would
            // let the test pass with nothing checked.
            default: throw new ArgumentException(screen);
        }
    }

    [Fact]
    public void AScrollListInAColumnTakesTheRoomLeftUnderTheTitle()
    {
        using var ui = new UiScene();
        var panel = UILayout.TitledPanel(ui.Canvas.transform, "Rides", padding: new RectOffset(10, 10, 10, 10), spacing: 0)
            .Place(UILayout.TopLeft, Vector2.zero, new Vector2(300, 400));
        var content = UILayout.ScrollList(panel);
        UILayout.Button(content, "Ride 1");
        ui.Host.Step();

        // ScrollList returns the content, so the view that the column sizes has to be found among
        // its parents.
        var view = content.GetComponentInParent<ScrollRect>()!.rectTransform;
        float title = UILayout.LineHeight(UIStyle.TitleSize);
        // One button needs far less room than this, so the height shows the view stretching: 400
        // less 20 of padding and the title, with no spacing. Its bottom is 10 above the panel's,
        // which lies at 720 - 400 = 320.
        AssertRect(new Rect(10, 720 - 400 + 10, 280, 400 - 20 - title), view.canvasRect, "scroll view");
    }

    /// <summary>
    /// Tolerance is 0.01, and the part's name goes into the message because one theory case checks
    /// several rectangles.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual, string what)
    {
        Assert.True(Math.Abs(expected.x - actual.x) < 0.01f && Math.Abs(expected.y - actual.y) < 0.01f
            && Math.Abs(expected.width - actual.width) < 0.01f && Math.Abs(expected.height - actual.height) < 0.01f,
            $"{what}: expected {expected}, got {actual}");
    }
}
