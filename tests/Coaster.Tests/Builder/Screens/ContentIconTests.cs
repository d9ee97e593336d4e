/*
 * Checks where a content icon's picture comes from, and that the shipped scenery pictures look
 * like rendered scenes. The first test builds a throwaway content folder, starts a headless host
 * on it and compares the sprites that ContentIcon.Apply leaves on new images. The second runs once
 * per scenery tile, loading the shipped PNG named after the tile's id and measuring its size,
 * brightness and colours.
 */
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Builder;
using Coaster.Game.Framework;
using Coaster.Tests.Framework;

namespace Coaster.Tests.Builder.Screens;

public class ContentIconTests
{
    [Fact]
    public void AnAddressIsDownloadedAndANameIsLookedForInChannelsThenStyleElseTheSpriteStays()
    {
        var content = Directory.CreateTempSubdirectory("coaster-icons-");
        try
        {
            var picture = Path.Combine(GameLaunch.ShippedContent, "channels", "icon_pine.png");
            // The name "both" sits in the two folders, so it shows that channels wins; "styled"
            // sits only in Style, so it shows the fallback.
            foreach (var (folder, name) in new[] { ("channels", "both"), ("Style", "both"), ("Style", "styled") })
            {
                Directory.CreateDirectory(Path.Combine(content.FullName, folder));
                File.Copy(picture, Path.Combine(content.FullName, folder, name + ".png"));
            }
            using var host = new HeadlessHost(contentRoot: content.FullName);
            // Each image holds this sprite before Apply runs, so an unknown name can be checked by
            // identity: the same object must still be there.
            var placeholder = Sprite.Create(new Texture2D(2, 2), new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f));
            Image Icon(string icon)
            {
                var image = new GameObject(icon).AddComponent<Image>();
                image.sprite = placeholder;
                ContentIcon.Apply(image, icon);
                return image;
            }

            var web = Icon("http://127.0.0.1:1/icon.png");
            Assert.Equal("http://127.0.0.1:1/icon.png", web.GetComponent<SpriteLoader>()!.spriteURL);
            Assert.Same(Resources.Load<Sprite>("channels/both"), Icon("both").sprite);
            Assert.Same(Resources.Load<Sprite>("Style/styled"), Icon("styled").sprite);
            Assert.Same(placeholder, Icon("missing").sprite);
            Assert.Null(Icon("both").GetComponent<SpriteLoader>());
        }
        finally
        {
            content.Delete(true);
        }
    }

    public static TheoryData<string> SceneryTileIds => [.. BuilderScreens.SceneryTiles.Select(t => t.Id)];

    [Theory]
    [MemberData(nameof(SceneryTileIds))]
    public void EachSceneryTilesPictureIsARenderOfTheSceneryAtTwiceTheTilesSize(string id)
    {
        var image = Coaster.Tests.Window.GameProcess.LoadPng(Path.Combine(GameLaunch.ShippedContent, "channels", id + ".png"));
        // Drawn at twice the tile's 92 x 60, so it stays sharp on a large screen.
        Assert.True(image.Width >= 184 && image.Height >= 120, $"{image.Width} x {image.Height}");
        // Mean brightness of a band of rows given as fractions of the height. At 120 rows, Luma(0,
        // 0.2) covers rows 0 to 23 and Luma(0.8, 1) rows 96 to 119.
        double Luma(double from, double to)
        {
            double sum = 0;
            int n = 0;
            for (int y = (int)(image.Height * from); y < image.Height * to; y++)
                for (int x = 0; x < image.Width; x++, n++)
                {
                    // Four bytes per pixel, row by row; the fourth is left out of the sum.
                    int i = (y * image.Width + x) * 4;
                    sum += 0.3 * image.Data[i] + 0.6 * image.Data[i + 1] + 0.1 * image.Data[i + 2];
                }
            return sum / n;
        }
        // A place under a sky, in many smooth shades: no flat placeholder shape.
        Assert.True(Luma(0, 0.2) > Luma(0.8, 1) + 15, "no sky over the ground");
        Assert.True(Coaster.Tests.Window.GameProcess.DistinctColours(image, 200) > 120, "too few shades for a rendered picture");
    }
}
