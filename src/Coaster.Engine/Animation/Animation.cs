/*
 * Plays clips by sampling their curves onto this object's transform hierarchy. Clips are stored by
 * name; starting one makes it current, resets the clock and poses the first frame at once. Each
 * Update then advances the clock, sends the timed events it passed, applies the wrap mode and
 * samples again. Sampling writes positions, scales and colours binding by binding, but gathers
 * rotation components first, since a quaternion can only be normalised once its parts are
 * together.
 */
using Coaster.Engine.UI;

namespace Coaster.Engine;

/// <summary>
/// Plays named clips on its object: Play starts one from the beginning; the clip stops at its end
/// (or loops). Disabling the component pauses it where it is.
/// </summary>
public sealed class Animation : Behaviour
{
    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    [NonSerialized] private AnimationClip? _current;
    [NonSerialized] private float _time;
    [NonSerialized] private bool _playing;

    /// <summary>The clip Play() without a name starts; also played on start when <see cref="playAutomatically"/>.</summary>
    public AnimationClip? clip { get; set; }
    public bool playAutomatically { get; set; }

    /// <summary>
    /// False while the component is disabled, though _playing stays set so that playback can
    /// resume.
    /// </summary>
    public bool isPlaying => _playing && isActiveAndEnabled;
    public float time => _time;
    public string? currentClipName => _current?.name;

    /// <summary>
    /// Writes the name into the clip itself, because IsPlaying(name) compares the current clip's
    /// own name, not the dictionary key. A repeated name replaces the earlier entry; clip is filled
    /// only while it is null.
    /// </summary>
    public void AddClip(AnimationClip c, string name)
    {
        c.name = name;
        _clips[name] = c;
        clip ??= c;
    }

    public void AddClip(AnimationClip c) => AddClip(c, c.name);

    public AnimationClip? GetClip(string name) => _clips.TryGetValue(name, out var c) ? c : null;
    public int GetClipCount() => _clips.Count;

    public bool IsPlaying(string name) => isPlaying && _current?.name == name;

    /// <summary>
    /// Returns false only when there is no clip to start.
    /// </summary>
    public bool Play() => clip is not null && Start(clip);

    public bool Play(string name) => _clips.TryGetValue(name, out var c) && Start(c);

    /// <summary>
    /// Leaves the object in its last sampled pose and does not reset time; the next start does
    /// that.
    /// </summary>
    public void Stop()
    {
        _playing = false;
        _current = null;
    }

    /// <summary>
    /// Applies time 0 immediately, so the first pose shows without waiting for an Update.
    /// </summary>
    private bool Start(AnimationClip c)
    {
        _current = c;
        _time = 0;
        _playing = true;
        Apply(c, 0);
        return true;
    }

    protected internal override void Start()
    {
        // A clip already started by a Play call is not restarted here.
        if (playAutomatically && !_playing) Play();
    }

    protected internal override void Update()
    {
        if (!_playing || _current is null) return;
        var c = _current;
        float dt = c.unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        float before = _time;
        _time += dt;
        float len = c.length;
        // Events fire in the window (before, _time], so one on a frame boundary is not sent twice.
        // That window excludes 0, hence the extra case: an event at 0 goes out on the first frame
        // that advances the clock.
        foreach (var e in c.Events)
            if (e.time > before && e.time <= _time || (before == 0 && e.time == 0 && dt > 0))
                gameObject.SendMessage(e.functionName, e.argument, SendMessageOptions.DontRequireReceiver);
        float t = _time;
        // The length check also keeps the loop's remainder from dividing by zero.
        if (len > 0 && _time >= len)
        {
            switch (c.wrapMode)
            {
                // With length 2, a clock of 2.1 wraps to about 0.1, keeping the overshoot.
                case WrapMode.Loop: _time %= len; t = _time; break;
                case WrapMode.PingPong: t = Mathx.PingPong(_time, len); break;
                case WrapMode.ClampForever: t = len; break;
                // Stops but still falls through to Apply, so the object lands exactly on the end
                // pose. _current stays set, so currentClipName still reports the finished clip.
                default: t = len; _playing = false; break;
            }
        }
        Apply(c, t);
    }

    // Rotation curves of one frame, gathered per target and applied together.
    [NonSerialized] private readonly List<(Transform target, Vector4 q, int set)> _rotations = new();

    private void Apply(AnimationClip c, float t)
    {
        _rotations.Clear();
        foreach (var b in c.Bindings)
        {
            // An empty path means this object; a path that finds no child skips its binding.
            var target = b.path.Length == 0 ? transform : transform.Find(b.path);
            if (target is null) continue;
            float v = b.curve.Evaluate(t);
            // Relies on the four rotation members being last in the enum, in x, y, z, w order: the
            // difference is the component index 0 to 3.
            if (b.property >= AnimatedProperty.RotationX)
            {
                GatherRotation(target, b.property - AnimatedProperty.RotationX, v);
                continue;
            }
            var go = target.gameObject;
            var rt = go.GetComponent<RectTransform>();
            switch (b.property)
            {
                // On UI elements X and Y move the anchored position, while Z fails the guard and
                // reaches the local position case below.
                case AnimatedProperty.PositionX or AnimatedProperty.PositionY or AnimatedProperty.PositionZ when rt is not null && b.property != AnimatedProperty.PositionZ:
                    var ap = rt.anchoredPosition;
                    rt.anchoredPosition = b.property == AnimatedProperty.PositionX ? new Vector2(v, ap.y) : new Vector2(ap.x, v);
                    break;
                case AnimatedProperty.PositionX: target.localPosition = target.localPosition with { x = v }; break;
                case AnimatedProperty.PositionY: target.localPosition = target.localPosition with { y = v }; break;
                case AnimatedProperty.PositionZ: target.localPosition = target.localPosition with { z = v }; break;
                case AnimatedProperty.ScaleX: target.localScale = target.localScale with { x = v }; break;
                case AnimatedProperty.ScaleY: target.localScale = target.localScale with { y = v }; break;
                case AnimatedProperty.ScaleZ: target.localScale = target.localScale with { z = v }; break;
                case AnimatedProperty.Scale: target.localScale = new Vector3(v, v, v); break;
                default: ApplyColour(go, b.property, v); break;
            }
        }
        foreach (var (target, q, set) in _rotations)
        {
            // A component without its curve keeps the rotation's own value.
            var now = target.localRotation;
            // Bits 1, 2, 4 and 8 mark x, y, z and w; a set of 9 takes x and w from the curves.
            var r = new Quaternion((set & 1) != 0 ? q.x : now.x, (set & 2) != 0 ? q.y : now.y, (set & 4) != 0 ? q.z : now.z, (set & 8) != 0 ? q.w : now.w);
            float m = MathF.Sqrt(r.x * r.x + r.y * r.y + r.z * r.z + r.w * r.w);
            // Separately interpolated components rarely have unit length, so they are rescaled; a
            // near-zero result leaves the rotation untouched.
            if (m > 1E-6f) target.localRotation = new Quaternion(r.x / m, r.y / m, r.z / m, r.w / m);
        }
    }

    private void GatherRotation(Transform target, int component, float v)
    {
        int i = _rotations.FindIndex(r => ReferenceEquals(r.target, target));
        var (q, set) = i >= 0 ? (_rotations[i].q, _rotations[i].set) : (Vector4.zero, 0);
        q[component] = v;
        set |= 1 << component;
        // Entries are value tuples, so the changed copy must be written back.
        if (i >= 0) _rotations[i] = (target, q, set); else _rotations.Add((target, q, set));
    }

    private static void ApplyColour(GameObject go, AnimatedProperty p, float v)
    {
        // For alpha a canvas group wins over a graphic; colour channels skip it.
        if (p == AnimatedProperty.Alpha && go.GetComponent<CanvasGroup>() is { } group) { group.alpha = v; return; }
        if (go.GetComponent<Graphic>() is { } g)
        {
            var c = g.color;
            g.color = p switch { AnimatedProperty.ColorR => c with { r = v }, AnimatedProperty.ColorG => c with { g = v }, AnimatedProperty.ColorB => c with { b = v }, _ => c with { a = v } };
            return;
        }
        if (go.GetComponent<Renderer>() is { } r && r.sharedMaterial is not null)
        {
            var c = r.material.color;
            r.material.color = p switch { AnimatedProperty.ColorR => c with { r = v }, AnimatedProperty.ColorG => c with { g = v }, AnimatedProperty.ColorB => c with { b = v }, _ => c with { a = v } };
        }
    }
}
