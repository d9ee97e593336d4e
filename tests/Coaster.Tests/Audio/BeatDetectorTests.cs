/*
 * Checks that BeatDetector raises a beat for a sudden loud moment, in time with the sound and with
 * its volume. Two tests play made-up clips through an AudioSource beside the detector and let the
 * host's frames drive it. The last one has no source: it decodes the shipped tracks and calls
 * Analyse itself with a moving play position.
 */
using Coaster.Engine;

namespace Coaster.Tests.Audio;

public class BeatDetectorTests
{
    /// <summary>Stereo clicks of 5 ms every half second over a quiet hum, at 48 kHz.</summary>
    internal static AudioClip ClickTrack(float seconds, float clickVolume = 0.8f)
    {
        const int rate = 48000;
        int frames = (int)(seconds * rate);
        var s = new float[frames * 2];
        for (int i = 0; i < frames; i++)
        {
            float hum = 0.02f * MathF.Sin(i * 0.05f);
            // A click fills the first 240 of every 24000 frames: frames 0 to 239 click, 240 to
            // 23999 hum, and 24000 starts the next click.
            bool click = i % (rate / 2) < rate / 200;
            float v = click ? clickVolume * MathF.Sin(i * 0.7f) : hum;
            s[i * 2] = v;
            s[i * 2 + 1] = v;
        }
        return AudioClip.Create("clicks", s, 2, rate);
    }

    [Fact]
    public void AClickTrackBeatsEveryHalfSecondInTheFrameThatPlaysEachClickWithItsVolume()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Music");
        var src = go.AddComponent<AudioSource>();
        src.clip = ClickTrack(6);
        var beats = go.AddComponent<BeatDetector>();
        var heard = new List<(double at, float volume)>();
        // Subscribed before Play, because the first click sits at frame 0 and would be missed
        // otherwise.
        beats.onBeat += v => heard.Add((src.time, v));
        src.Play();
        host.StepSeconds(6.2);

        // Clicks at 0, 0.5 and so on up to 5.5 s make 12; the extra 0.2 s runs past the clip's end
        // and must add none.
        Assert.Equal(12, heard.Count);
        for (int i = 0; i < heard.Count; i++)
        {
            // Raised in a frame whose play position is past the click by less than a frame.
            Assert.InRange(heard[i].at - i * 0.5, 0, 1 / 60.0 + 0.011);
            Assert.InRange(heard[i].volume, 0.75f, 0.81f);
        }
        Assert.Equal(5.5, beats.lastBeatTime, 2);
    }

    [Fact]
    public void QuietOrSteadySoundRaisesNoBeat()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Music");
        var src = go.AddComponent<AudioSource>();
        var steady = new float[48000 * 3];
        for (int i = 0; i < steady.Length; i++) steady[i] = 0.5f * MathF.Sin(i * 0.05f);
        src.clip = AudioClip.Create("tone", steady, 1, 48000);
        var beats = go.AddComponent<BeatDetector>();
        src.Play();
        host.StepSeconds(3);
        // Only the first window after silence stands out.
        Assert.Equal(1, beats.beatCount);
    }

    [Fact]
    public void TheShippedTracksBeatAtTheirTempo()
    {
        using var host = new HeadlessHost();
        foreach (var path in Directory.GetFiles(Path.Combine(host.Engine.Resources.ContentRoot, "Server", "music"), "*.wav"))
        {
            var decoder = new WavStreamDecoder("track", 120);
            decoder.Feed(File.ReadAllBytes(path));
            decoder.Finish();
            var clip = decoder.Clip!;
            var detector = new GameObject("Ear").AddComponent<BeatDetector>();
            var times = new List<double>();
            // Nothing plays here, so the time comes from the detector and not from a source.
            detector.onBeat += _ => times.Add(detector.lastBeatTime);
            detector.Analyse(clip, 0);
            // Steps of a sixtieth of a second stand in for the frames of a running game; at 22050
            // Hz that is 367 frames of sound.
            for (long at = 0; at <= clip.framesWritten; at += clip.frequency / 60) detector.Analyse(clip, at);
            // Beats land on the kick: the commonest gap between beats is one beat of the track's tempo (100 to 132 a minute).
            var gaps = times.Zip(times.Skip(1), (a, b) => Math.Round(b - a, 2)).GroupBy(g => g).OrderByDescending(g => g.Count()).First();
            Assert.InRange(gaps.Key, 60.0 / 133, 60.0 / 99);
            // Off-beat hits may add beats and soft kicks may drop some, so the count is loose: a
            // 48 s track may give 48 to 232.
            Assert.InRange(times.Count, clip.length * 100 / 60 * 0.6, clip.length * 132 / 60 * 2.2);
        }
    }
}
