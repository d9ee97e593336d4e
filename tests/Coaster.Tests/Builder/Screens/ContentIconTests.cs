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
            foreach (var (folder, name) in new[] { ("channels", "both"), ("Style", "both"), ("Style", "styled") })
            {
                Directory.CreateDirectory(Path.Combine(content.FullName, folder));
                File.Copy(picture, Path.Combine(content.FullName, folder, name + ".png"));
            }
            using var host = new HeadlessHost(contentRoot: content.FullName);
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
}
