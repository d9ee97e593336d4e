using Coaster.Engine.UI;

namespace Coaster.Engine;

/// <summary>
/// Plays an <see cref="InputScript"/> into an engine's input state, one frame at a time: a host calls
/// <see cref="Feed"/> before each frame in place of reading its devices, so the event system, sliders
/// and cameras see the presses as they would a player's. A click moves the pointer in one frame, presses
/// in the next and releases in the one after.
/// </summary>
public sealed class InputScriptPlayer
{
    /// <summary>How long a click, drag or waitfor waits for its named element, and waitscene for its scene (scene loads take a while).</summary>
    public const float ElementTimeout = 10f;

    private readonly InputScript _script;
    private IEnumerator<bool>? _run;
    private Engine? _engine;
    // Scenes loaded since the script began or since the last scene wait ended: a scene may load and leave between two looks.
    private readonly HashSet<string> _loadedScenes = new(StringComparer.Ordinal);

    public InputScriptPlayer(InputScript script) => _script = script;

    /// <summary>Every step has been played (or one failed).</summary>
    public bool Finished { get; private set; }
    /// <summary>Why the script stopped early ("clicks.txt line 4: no active UI element named 'Play' after 10 s"); null while fine.</summary>
    public string? Error { get; private set; }
    /// <summary>The line of the step being played; 0 before the first.</summary>
    public int Line { get; private set; }

    /// <summary>Writes this frame's part of the script into the engine's input state; false once the script is done.</summary>
    public bool Feed(Engine engine)
    {
        if (Finished) return false;
        if (_run is null)
        {
            _engine = engine;
            engine.Scenes.Loaded += (scene, _) => _loadedScenes.Add(scene.name);
            _run = Run().GetEnumerator();
        }
        if (!_run.MoveNext())
        {
            Finished = true;
            _run.Dispose();
            return false;
        }
        return true;
    }

    private InputState State => _engine!.Input;

    // Each yield lets one frame run with the input written so far.
    private IEnumerable<bool> Run()
    {
        foreach (var step in _script.Steps)
        {
            Line = step.Line;
            switch (step.Kind)
            {
                case InputStepKind.WaitFrames:
                    for (int i = 0; i < step.Frames; i++) yield return true;
                    break;
                case InputStepKind.WaitSeconds:
                {
                    double end = _engine!.Time.UnscaledTime + step.Amount;
                    while (_engine.Time.UnscaledTime < end) yield return true;
                    break;
                }
                case InputStepKind.WaitFor:
                    foreach (var wait in Resolve(step.To, step, _ => { })) yield return wait;
                    if (Error is not null) yield break;
                    break;
                case InputStepKind.WaitScene:
                {
                    double deadline = _engine!.Time.UnscaledTime + ElementTimeout;
                    while (!_loadedScenes.Contains(step.Text) && !_engine.Scenes.LoadedScenes.Any(sc => sc.name == step.Text && sc.isLoaded))
                    {
                        if (_engine.Time.UnscaledTime >= deadline)
                        {
                            Error = $"{_script.Source} line {step.Line}: the scene '{step.Text}' has not loaded after {ElementTimeout:0} s";
                            yield break;
                        }
                        yield return true;
                    }
                    _loadedScenes.Clear();
                    break;
                }
                case InputStepKind.Move:
                    State.MousePosition = ToEngine(step.To.Point);
                    yield return true;
                    break;
                case InputStepKind.Click:
                case InputStepKind.Drag:
                {
                    var start = step.Kind == InputStepKind.Click ? step.To : step.From;
                    Vector2 from = default;
                    foreach (var wait in Resolve(start, step, p => from = p)) yield return wait;
                    if (Error is not null) yield break;
                    Vector2 to = from;
                    if (step.Kind == InputStepKind.Drag)
                    {
                        foreach (var wait in Resolve(step.To, step, p => to = p)) yield return wait;
                        if (Error is not null) yield break;
                    }
                    State.MousePosition = from;
                    yield return true;
                    State.Press(KeyCode.Mouse0);
                    yield return true;
                    if (step.Kind == InputStepKind.Drag)
                        for (int i = 1; i <= step.Frames; i++)
                        {
                            State.MousePosition = Vector2.Lerp(from, to, i / (float)step.Frames);
                            yield return true;
                        }
                    State.Release(KeyCode.Mouse0);
                    yield return true;
                    break;
                }
                case InputStepKind.Wheel:
                    State.Scroll(new Vector2(0, step.Amount));
                    yield return true;
                    break;
                case InputStepKind.Key:
                    State.Press(step.Key);
                    yield return true;
                    State.Release(step.Key);
                    yield return true;
                    break;
                case InputStepKind.Press:
                    State.Press(step.Key);
                    yield return true;
                    break;
                case InputStepKind.Release:
                    State.Release(step.Key);
                    yield return true;
                    break;
                case InputStepKind.Type:
                    State.Type(step.Text);
                    yield return true;
                    break;
                case InputStepKind.Screenshot:
                    // Relative to where the game was started, as --screenshot is.
                    ScreenCapture.CaptureScreenshot(Path.GetFullPath(step.Text));
                    yield return true;
                    break;
            }
        }
    }

    /// <summary>A target's point in engine pixels; a named element is waited for while it is missing or not laid out yet.</summary>
    private IEnumerable<bool> Resolve(InputTarget target, InputStep step, Action<Vector2> found)
    {
        if (target.ElementName is not { } name)
        {
            found(ToEngine(target.Point));
            yield break;
        }
        float limit = step.Kind == InputStepKind.WaitFor && step.Amount > 0 ? step.Amount : ElementTimeout;
        double deadline = _engine!.Time.UnscaledTime + limit;
        while (true)
        {
            // Before the first frame nothing is laid out: a built element still has the size it was made with, so a
            // click or drag waits for the layout (a wait only asks whether the element is there).
            bool laidOut = _engine.Time.FrameCount > 0 || step.Kind == InputStepKind.WaitFor;
            var (element, problem) = laidOut ? FindElement(name) : (null, $"no UI laid out yet for '{name}'");
            if (element is not null)
            {
                found(element.screenRect.center);
                yield break;
            }
            if (_engine.Time.UnscaledTime >= deadline)
            {
                Error = $"{_script.Source} line {step.Line}: {problem} after {limit:0} s";
                yield break;
            }
            yield return true;
        }
    }

    /// <summary>The one active, laid-out UI element of a name (or a path from a root, "Dialog/OK").</summary>
    public static (RectTransform? element, string problem) FindElement(string name)
    {
        RectTransform[] matches;
        if (name.Contains('/'))
        {
            var go = GameObject.Find(name);
            var rt = go?.GetComponent<RectTransform>();
            matches = rt is null ? [] : [rt];
        }
        else
        {
            matches = EngineObject.FindObjectsOfType<RectTransform>().Where(r => r.gameObject.name == name).ToArray();
        }
        if (matches.Length > 1) return (null, $"{matches.Length} active UI elements are named '{name}' (give a path)");
        if (matches.Length == 0) return (null, $"no active UI element named '{name}'");
        var rect = matches[0].screenRect;
        return rect.width > 0 && rect.height > 0 ? (matches[0], "") : (null, $"the UI element '{name}' has no size on screen");
    }

    private Vector2 ToEngine(Vector2 topLeft) => new(topLeft.x, _engine!.Platform.ScreenHeight - topLeft.y);
}
