namespace Coaster.Engine;

public enum AnimatedProperty { PositionX, PositionY, PositionZ, ScaleX, ScaleY, ScaleZ, Scale, ColorR, ColorG, ColorB, Alpha }
public enum WrapMode { Once = 1, Loop = 2, PingPong = 4, ClampForever = 8 }

/// <summary>
/// A named set of curves over properties of an object (or a child found by path). Position tweens a
/// UI element's anchored position (a 3D object's local position otherwise); colour and alpha tween a
/// UI graphic's colour or a canvas group's alpha; a timed event calls a named method.
/// </summary>
public sealed class AnimationClip : EngineObject
{
    public sealed record Binding(string path, AnimatedProperty property, AnimationCurve curve);
    public sealed record TimedEvent(float time, string functionName, object? argument);

    public AnimationClip(string name) => this.name = name;

    public List<Binding> Bindings { get; } = new();
    public List<TimedEvent> Events { get; } = new();
    public WrapMode wrapMode { get; set; } = WrapMode.Once;
    /// <summary>Runs on real time, so paused games still animate the clip (toasts, menus).</summary>
    public bool unscaledTime { get; set; }

    public float length => Math.Max(Bindings.Count == 0 ? 0 : Bindings.Max(b => b.curve.length == 0 ? 0 : b.curve.keys[^1].time), Events.Count == 0 ? 0 : Events.Max(e => e.time));

    public AnimationClip SetCurve(string path, AnimatedProperty property, AnimationCurve curve)
    {
        Bindings.RemoveAll(b => b.path == path && b.property == property);
        Bindings.Add(new Binding(path, property, curve));
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName, object? argument = null)
    {
        Events.Add(new TimedEvent(time, functionName, argument));
        return this;
    }
}
