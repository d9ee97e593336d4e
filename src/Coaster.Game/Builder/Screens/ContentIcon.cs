using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Framework;

namespace Coaster.Game.Builder;

/// <summary>Puts a content record's icon on an image: a picture address is downloaded, a name is a picture of ours.</summary>
public static class ContentIcon
{
    public static void Apply(Image? image, string icon)
    {
        if (image == null || string.IsNullOrEmpty(icon)) return;
        if (icon.StartsWith("http", StringComparison.Ordinal))
        {
            var loader = image.gameObject.GetComponent<SpriteLoader>() ?? image.gameObject.AddComponent<SpriteLoader>();
            loader.spriteURL = icon;
            return;
        }
        var sprite = Resources.Load<Sprite>("channels/" + icon) ?? Resources.Load<Sprite>("Style/" + icon);
        if (sprite != null) image.sprite = sprite;
    }
}
