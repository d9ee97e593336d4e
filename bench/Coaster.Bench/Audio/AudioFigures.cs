using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Coaster.Engine;

namespace Coaster.Bench.Audio;

/// <summary>The beat detector's cost per frame of music: 48 kHz stereo, a frame's worth (1/60 s) of samples per call.</summary>
public class AudioFigures : IQuickFigures
{
    public const int Rate = 48000;
    public const int FrameSamples = Rate / 60;

    /// <summary>A minute of stereo music-like sound: a kick every half second over a chord.</summary>
    internal static AudioClip Music()
    {
        int frames = Rate * 60;
        var s = new float[frames * 2];
        for (int i = 0; i < frames; i++)
        {
            float t = (float)i / Rate;
            float kick = (i % (Rate / 2)) < Rate / 20 ? 0.7f * MathF.Sin(t * 330) * (1 - (i % (Rate / 2)) / (Rate / 20f)) : 0;
            float chord = 0.1f * (MathF.Sin(t * 1382) + MathF.Sin(t * 1742) + MathF.Sin(t * 2073));
            s[i * 2] = kick + chord;
            s[i * 2 + 1] = kick - chord;
        }
        return AudioClip.Create("music", s, 2, Rate);
    }

    public IEnumerable<Figure> Run()
    {
        using var host = new HeadlessHost();
        var clip = Music();
        var detector = new GameObject("Ear").AddComponent<BeatDetector>();
        long frames = clip.framesWritten / FrameSamples;
        detector.Analyse(clip, 0);
        // Warm-up, then the minute once more from the start.
        for (long f = 1; f <= frames / 4; f++) detector.Analyse(clip, f * FrameSamples);
        detector.Analyse(clip, 0);
        int warmUpBeats = detector.beatCount;
        var watch = Stopwatch.StartNew();
        for (long f = 1; f <= frames; f++) detector.Analyse(clip, f * FrameSamples);
        double ms = watch.Elapsed.TotalMilliseconds / frames;
        yield return new Figure("audio.beat_analysis", ms, "ms/frame");
        // A kick every half second: 120 when every kick is found and nothing else.
        yield return new Figure("audio.beat_analysis_beats_in_a_minute", detector.beatCount - warmUpBeats, "beats");
    }
}

/// <summary>The same figure under BenchmarkDotNet: one frame's worth of analysis.</summary>
public class AudioBenchmarks
{
    private HeadlessHost? _host;
    private AudioClip? _clip;
    private BeatDetector? _detector;
    private long _at;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _clip = AudioFigures.Music();
        _detector = new GameObject("Ear").AddComponent<BeatDetector>();
        _detector.Analyse(_clip, 0);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public void BeatAnalysisOneFrame()
    {
        _at += AudioFigures.FrameSamples;
        if (_at > _clip!.framesWritten) { _at = 0; }
        _detector!.Analyse(_clip, _at);
    }
}
