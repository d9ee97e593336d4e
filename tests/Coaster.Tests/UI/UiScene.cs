using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Tests.UI;

/// <summary>A headless engine with a window size, one screen canvas and an event system, plus a pointer to drive.</summary>
public sealed class UiScene : IDisposable
{
    public UiScene(int width = 1280, int height = 720)
    {
        Host = new HeadlessHost(platform: new PlatformServices { ScreenWidth = width, ScreenHeight = height });
        Canvas = UIFactory.Canvas("Canvas");
        Events = UIFactory.EventSystem();
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }
    public EventSystem Events { get; }
    public InputState Input => Host.Engine.Input;

    public void Resize(int width, int height)
    {
        Host.Engine.Platform.ScreenWidth = width;
        Host.Engine.Platform.ScreenHeight = height;
        UISystem.Current.UpdateLayout();
    }

    /// <summary>Moves the pointer (canvas pixels, bottom-left origin) and runs a frame.</summary>
    public void MoveTo(float x, float y)
    {
        Input.MousePosition = new Vector2(x, y);
        Host.Step();
    }

    public void Press(float x, float y)
    {
        Input.MousePosition = new Vector2(x, y);
        Input.Press(KeyCode.Mouse0);
        Host.Step();
    }

    public void Release(float x, float y)
    {
        Input.MousePosition = new Vector2(x, y);
        Input.Release(KeyCode.Mouse0);
        Host.Step();
    }

    public void Click(float x, float y)
    {
        Press(x, y);
        Release(x, y);
    }

    public void Click(RectTransform rt)
    {
        var c = rt.screenRect.center;
        Click(c.x, c.y);
    }

    public void Key(KeyCode key, params KeyCode[] held)
    {
        foreach (var h in held) Input.Press(h);
        Host.Step();
        Input.Press(key);
        Host.Step();
        Input.Release(key);
        foreach (var h in held) Input.Release(h);
        Host.Step();
    }

    public void Type(string text)
    {
        Input.Type(text);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
