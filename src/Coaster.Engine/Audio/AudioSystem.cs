namespace Coaster.Engine;

/// <summary>Advances the sources' play positions each frame and hands them to the host's audio output.</summary>
public sealed class AudioSystem : EngineSystem
{
    private static AudioSystem? _current;
    private static Engine? _engine;

    public readonly List<AudioSource> Sources = new();
    public IAudioOutput? Output { get; set; }

    public AudioSystem() : base(SystemPhase.Audio) { }

    public static AudioSystem Current
    {
        get
        {
            var engine = Engine.Current;
            if (_current is not null && ReferenceEquals(_engine, engine)) return _current;
            _engine = engine;
            _current = engine.GetSystem<AudioSystem>() ?? engine.AddSystem(new AudioSystem());
            return _current;
        }
    }

    public static AudioSystem? CurrentOrNull => Engine.CurrentOrNull is null ? null : Current;

    public override void LateUpdate()
    {
        float dt = AudioListener.pause ? 0 : Time.unscaledDeltaTime;
        if (Sources.Count > 0)
            foreach (var s in Sources.ToArray()) s.Advance(dt);
        // Silent hosts have no output; the listener search walks every object, so skip it there.
        if (Output is null) return;
        bool listener = EngineObject.FindObjectOfType<AudioListener>() is { isActiveAndEnabled: true };
        Output.Update(Sources, listener, AudioListener.pause ? 0 : AudioListener.volume);
    }

    public override void Shutdown() => Output?.Shutdown();

    [ResetOnNewProcess]
    private static void Reset()
    {
        _current = null;
        _engine = null;
    }
}
