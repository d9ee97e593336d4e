using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Game.Widgets;

/// <summary>A tile: a small panel that is its own button, and the component its press calls.</summary>
public readonly record struct Tile<T>(Image Background, T Component) where T : Behaviour, new()
{
    /// <summary>
    /// Lays the tile out at <paramref name="size"/>; its press calls <paramref name="click"/> on the component as a
    /// persistent call, so a copy made with <c>Instantiate</c> calls its own copy.
    /// </summary>
    public static Tile<T> Create(Transform parent, string name, Vector2 size, Color color, string click)
    {
        var bg = UIFactory.Panel(parent, name, UILayout.TopLeft, Vector2.zero, size, color);
        bg.sprite = UIStyle.panelSmall;
        bg.rectTransform.Prefer(size.x, size.y);
        var button = bg.gameObject.AddComponent<Button>();
        button.targetGraphic = bg;
        var component = bg.gameObject.AddComponent<T>();
        button.onClick.AddPersistentCall(component, click);
        return new Tile<T>(bg, component);
    }
}
