using Coaster.Engine;
using Coaster.Engine.UI;
using Newtonsoft.Json.Linq;

namespace Coaster.Tests;

/// <summary>
/// Plays a headless engine the way a player would: each call writes the frame's input state as a host
/// does and steps the frames it takes, so buttons, axes, the event system and the last device all see
/// real input. Pointer positions are pixels, bottom-left origin.
/// </summary>
public sealed class InputDriver
{
    public InputDriver(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public InputState State => Host.Engine.Input;

    /// <summary>Moves the pointer and runs a frame.</summary>
    public void MoveMouse(float x, float y)
    {
        State.MousePosition = new Vector2(x, y);
        Host.Step();
    }

    public void MoveMouse(Vector2 at) => MoveMouse(at.x, at.y);

    /// <summary>
    /// Presses a key, mouse or pad button and runs a frame: down in that frame, held until released;
    /// <paramref name="typed"/> is the text the key types in that frame.
    /// </summary>
    public void Press(KeyCode key, string typed = "")
    {
        State.Press(key);
        State.Type(typed);
        Host.Step();
    }

    /// <summary>Releases it and runs a frame: up in that frame.</summary>
    public void Release(KeyCode key)
    {
        State.Release(key);
        Host.Step();
    }

    /// <summary>A key stroke: press, a frame, release, a frame; keys in <paramref name="held"/> go down a frame before and up with it.</summary>
    public void PressKey(KeyCode key, params KeyCode[] held)
    {
        if (held.Length > 0)
        {
            foreach (var h in held) State.Press(h);
            Host.Step();
        }
        Press(key);
        State.Release(key);
        foreach (var h in held) State.Release(h);
        Host.Step();
    }

    /// <summary>Puts the pointer at a point and presses the left button there, in one frame.</summary>
    public void PressAt(float x, float y)
    {
        State.MousePosition = new Vector2(x, y);
        Press(KeyCode.Mouse0);
    }

    public void ReleaseAt(float x, float y)
    {
        State.MousePosition = new Vector2(x, y);
        Release(KeyCode.Mouse0);
    }

    /// <summary>Moves to a point, then presses and releases the left button there, a frame each.</summary>
    public void ClickAt(float x, float y)
    {
        MoveMouse(x, y);
        PressAt(x, y);
        ReleaseAt(x, y);
    }

    public void ClickAt(Vector2 at) => ClickAt(at.x, at.y);

    /// <summary>Clicks the middle of a screen-space UI element; the event system dispatches it.</summary>
    public void Click(RectTransform element) => ClickAt(element.screenRect.center);

    /// <summary>Clicks the one active UI element of this name (or path "Root/Child").</summary>
    public void Click(string objectName) => Click(Find(objectName));

    /// <summary>The one active UI element of this name, or of this path from a root ("Dialog/OK").</summary>
    public static RectTransform Find(string objectName)
    {
        if (objectName.Contains('/'))
        {
            var go = GameObject.Find(objectName) ?? throw new InvalidOperationException($"no active object at '{objectName}'");
            return go.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{objectName}' is not a UI element");
        }
        var matches = EngineObject.FindObjectsOfType<RectTransform>().Where(r => r.gameObject.name == objectName).ToArray();
        return matches.Length switch
        {
            1 => matches[0],
            0 => throw new InvalidOperationException($"no active UI element named '{objectName}'"),
            _ => throw new InvalidOperationException($"{matches.Length} active UI elements are named '{objectName}'; give a path"),
        };
    }

    /// <summary>Turns the wheel by notches (up is positive) and runs a frame.</summary>
    public void Scroll(float notches)
    {
        State.Scroll(new Vector2(0, notches));
        Host.Step();
    }

    public void Type(string text)
    {
        State.Type(text);
        Host.Step();
    }

    /// <summary>Plays an input script to its end, a frame per step as the window host does; returns its error, if any.</summary>
    public string? Play(InputScript script, int maxFrames = 100_000)
    {
        var player = new InputScriptPlayer(script);
        for (int i = 0; i < maxFrames && player.Feed(Host.Engine); i++) Host.Step();
        Assert.True(player.Finished, $"the script was still playing line {player.Line} after {maxFrames} frames");
        return player.Error;
    }

    public string? Play(string script) => Play(InputScript.Parse(script, "script"));

    /// <summary>Sets a raw device axis ("pad0.leftX") as a host would read it and runs a frame; it stays until set again.</summary>
    public void SetAxis(string rawAxis, float value)
    {
        State.Axes[rawAxis] = value;
        Host.Step();
    }

    /// <summary>
    /// Binds a button of the shipped actions file to other keys, the rest of the file kept, as a player's
    /// edited file would: what follows the action follows the new keys.
    /// </summary>
    public void Rebind(string action, params KeyCode[] keys)
    {
        var path = Path.Combine(Host.Engine.Resources.ContentRoot, InputActions.FilePath);
        var file = JObject.Parse(File.ReadAllText(path));
        var buttons = (JObject)file["buttons"]!;
        Assert.True(buttons.ContainsKey(action), $"the actions file has no button '{action}'");
        buttons[action] = new JArray(keys.Select(k => k.ToString()));
        Input.actions = InputActions.Parse(file.ToString());
    }
}
