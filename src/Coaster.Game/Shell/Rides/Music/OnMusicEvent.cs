using Coaster.Engine;

namespace Coaster.Game.Shell;

/// <summary>Scene objects that grow upward from their base on each beat of the music and settle back between beats.</summary>
public sealed class OnMusicEvent : Behaviour
{
    /// <summary>How much the height target falls each frame without a beat.</summary>
    public const float DecayPerFrame = 0.01f;

#pragma warning disable IDE1006 // named as the game's design names them
    public List<GameObject> objects = new();
    public float maxHeight = 1.2f;
    public float lerpSpeed = 1f;
    public List<Vector3> startingScales = new();
    public List<Vector3> startingPositions = new();
    public float beatVolume;
    /// <summary>The analyser of the music's source, handed over by the scene.</summary>
    public BeatDetector? beats;
#pragma warning restore IDE1006

    private BeatDetector? _subscribed;

    protected override void Start()
    {
        if (beats != null)
        {
            _subscribed = beats;
            _subscribed!.onBeat += OnBeat;
        }
        startingScales = objects.Select(o => o != null ? o.transform.localScale : Vector3.one).ToList();
        startingPositions = objects.Select(o => o != null ? o.transform.position : Vector3.zero).ToList();
    }

    private void OnBeat(float volume) => beatVolume = volume;

    protected override void Update()
    {
        var up = transform.InverseTransformDirection(Vector3.up);
        float step = Time.deltaTime * lerpSpeed;
        for (int i = 0; i < objects.Count && i < startingScales.Count; i++)
        {
            var o = objects[i];
            if (o == null) continue;
            var t = o.transform;
            var target = startingScales[i] + up * (maxHeight * beatVolume);
            var scale = Vector3.Lerp(t.localScale, target, step);
            t.localScale = scale;
            float growth = (scale - startingScales[i]).y;
            t.position = startingPositions[i] + t.up * (growth * 0.5f);
        }
        beatVolume = MathF.Max(0f, beatVolume - DecayPerFrame);
    }

    protected override void OnDestroy()
    {
        if (_subscribed is not null) _subscribed.onBeat -= OnBeat;
    }
}
