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
        Driver = new InputDriver(Host);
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

    /// <summary>The pointer and keys; the calls below are its short forms.</summary>
    public InputDriver Driver { get; }

    /// <summary>Moves the pointer (canvas pixels, bottom-left origin) and runs a frame.</summary>
    public void MoveTo(float x, float y) => Driver.MoveMouse(x, y);
    public void Press(float x, float y) => Driver.PressAt(x, y);
    public void Release(float x, float y) => Driver.ReleaseAt(x, y);
    public void Click(float x, float y) => Driver.ClickAt(x, y);
    public void Click(RectTransform rt) => Driver.Click(rt);
    public void Click(string objectName) => Driver.Click(objectName);
    public void Key(KeyCode key, params KeyCode[] held) => Driver.PressKey(key, held);
    public void Type(string text) => Driver.Type(text);

    public void Dispose() => Host.Dispose();
}
