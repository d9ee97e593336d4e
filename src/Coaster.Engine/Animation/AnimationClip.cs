namespace Coaster.Engine;

/// <summary>What a curve drives. The rotation's four are a local rotation's quaternion components, applied together and normalised.</summary>
public enum AnimatedProperty { PositionX, PositionY, PositionZ, ScaleX, ScaleY, ScaleZ, Scale, ColorR, ColorG, ColorB, Alpha, RotationX, RotationY, RotationZ, RotationW }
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

    public float length => Math.Max(Bindings.Count == 0 ? 0 : Bindings.Max(b => b.curve.endTime), Events.Count == 0 ? 0 : Events.Max(e => e.time));

    public AnimationClip SetCurve(string path, AnimatedProperty property, AnimationCurve curve)
    {
        Bindings.RemoveAll(b => b.path == path && b.property == property);
        Bindings.Add(new Binding(path, property, curve));
        return this;
    }

    /// <summary>Drives a local rotation by four quaternion curves.</summary>
    public AnimationClip SetRotationCurves(string path, AnimationCurve x, AnimationCurve y, AnimationCurve z, AnimationCurve w) =>
        SetCurve(path, AnimatedProperty.RotationX, x).SetCurve(path, AnimatedProperty.RotationY, y).SetCurve(path, AnimatedProperty.RotationZ, z).SetCurve(path, AnimatedProperty.RotationW, w);

    /// <summary>
    /// A path through poses sampled at even steps: position and rotation curves on <paramref name="path"/>,
    /// straight between samples. Neighbouring rotations are kept on the same side of the sphere, so a
    /// blend between two samples takes the short way round.
    /// </summary>
    public static AnimationClip FromPoses(string name, string path, float step, IReadOnlyList<(Vector3 position, Quaternion rotation)> poses)
    {
        var clip = new AnimationClip(name);
        var curves = new List<Keyframe>[7];
        for (int c = 0; c < 7; c++) curves[c] = new List<Keyframe>(poses.Count);
        var previous = Quaternion.identity;
        for (int i = 0; i < poses.Count; i++)
        {
            var (p, q) = poses[i];
            if (i > 0 && Quaternion.Dot(previous, q) < 0f) q = new Quaternion(-q.x, -q.y, -q.z, -q.w);
            previous = q;
            float[] v = [p.x, p.y, p.z, q.x, q.y, q.z, q.w];
            for (int c = 0; c < 7; c++) curves[c].Add(new Keyframe(i * step, v[c]));
        }
        var built = new AnimationCurve[7];
        for (int c = 0; c < 7; c++)
        {
            var keys = curves[c];
            // Straight lines between samples: each key's slopes point at its neighbours.
            for (int i = 0; i < keys.Count; i++)
            {
                float inSlope = i > 0 ? (keys[i].value - keys[i - 1].value) / step : 0f;
                float outSlope = i + 1 < keys.Count ? (keys[i + 1].value - keys[i].value) / step : 0f;
                keys[i] = keys[i] with { inTangent = inSlope, outTangent = outSlope };
            }
            built[c] = new AnimationCurve(keys.ToArray());
        }
        clip.SetCurve(path, AnimatedProperty.PositionX, built[0]).SetCurve(path, AnimatedProperty.PositionY, built[1]).SetCurve(path, AnimatedProperty.PositionZ, built[2]);
        return clip.SetRotationCurves(path, built[3], built[4], built[5], built[6]);
    }

    public AnimationClip AddEvent(float time, string functionName, object? argument = null)
    {
        Events.Add(new TimedEvent(time, functionName, argument));
        return this;
    }
}
